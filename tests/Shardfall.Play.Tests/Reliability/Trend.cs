namespace Shardfall.Game.Tests.Reliability;

/// <summary>
/// The least-squares line through a soak's samples: how much a figure grows per attempt, and how sure that is.
/// A leak grows with every attempt and shows as a slope; a swing (the level on show, the collector's timing)
/// moves single samples and shows as scatter. Judging one sample against another mistakes the one for the other.
/// </summary>
internal readonly record struct Trend(double Slope, double StandardError, int Samples)
{
    /// <summary>
    /// The line through (<paramref name="xs"/>, <paramref name="ys"/>). The slope's standard error comes from the
    /// scatter about the line, but never less than <paramref name="knownScatter"/> allows: with a handful of
    /// samples the scatter itself is a poor estimate, and a few lucky samples must not make a flat run look steep.
    /// </summary>
    public static Trend Fit(IReadOnlyList<double> xs, IReadOnlyList<double> ys, double knownScatter = 0)
    {
        int n = xs.Count;
        if (n != ys.Count || n < 3) throw new ArgumentException($"a trend needs three samples or more, got {n}");
        double mx = 0, my = 0;
        for (int i = 0; i < n; i++) { mx += xs[i]; my += ys[i]; }
        mx /= n;
        my /= n;
        double sxx = 0, sxy = 0;
        for (int i = 0; i < n; i++)
        {
            sxx += (xs[i] - mx) * (xs[i] - mx);
            sxy += (xs[i] - mx) * (ys[i] - my);
        }
        if (sxx == 0) throw new ArgumentException("a trend needs samples at more than one point");
        double slope = sxy / sxx;
        double residuals = 0;
        for (int i = 0; i < n; i++)
        {
            double r = ys[i] - (my + slope * (xs[i] - mx));
            residuals += r * r;
        }
        double scatter = Math.Max(Math.Sqrt(residuals / (n - 2)), knownScatter);
        return new Trend(slope, scatter / Math.Sqrt(sxx), n);
    }

    /// <summary>
    /// True when the figure grows faster than <paramref name="allowedPerAttempt"/> beyond doubt: the slope exceeds
    /// it by more than <paramref name="sigmas"/> standard errors (4: a flat run is judged a leak about once in
    /// thirty thousand runs).
    /// </summary>
    public bool GrowsFasterThan(double allowedPerAttempt, double sigmas = 4) => Slope - sigmas * StandardError > allowedPerAttempt;

    public override string ToString() => FormattableString.Invariant($"{Slope:+0.###;-0.###;0} ± {StandardError:0.###} per attempt over {Samples} samples");
}
