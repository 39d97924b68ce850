using System.Numerics;

namespace Shardfall.Engine.Rendering.Raylib;

// What the camera cannot see is not handed to the driver. The software rasteriser shades every vertex of every draw
// and sets up every triangle on the game's own thread before it clips anything: the whole course, behind the
// camera and past the far plane, cost that every frame. A box wholly outside one plane of the view makes no pixel,
// so leaving it out draws the same picture. An outline's shell wholly in full fog is left out too.
internal sealed partial class RaylibRenderer
{
    /// <summary>Slack around a box before it is tested, metres: a box this near the view is kept.</summary>
    private const float CullSlack = 0.05f;

    // The six planes of the view volume (left, right, bottom, top, near, far), xyz inward, w the offset.
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>Takes the frame's planes out of the camera's view-projection.</summary>
    private void SetViewPlanes(in Matrix4x4 viewProj) => ViewPlanes(viewProj, _planes);

    /// <summary>False when the box lies wholly outside the frame's view (see <see cref="InView(ReadOnlySpan{Vector4}, in Bounds, float)"/>).</summary>
    private bool InView(in Bounds box, float grow) => InView(_planes, box, grow);

    /// <summary>
    /// Can the outline shell of a box show? Not where all of it lies in full fog: the toon program paints the shell
    /// and the body under it the fog's colour alike, so only a sliver of the silhouette, a fraction of a pixel that
    /// far out, would change; yet the shell costs as many vertices and triangles as the body (half the opaque
    /// pass's work was the far course's shells).
    /// </summary>
    private bool OutlineShows(Vector3 eye, in Bounds box, float grow) =>
        OutlineShows(eye, box, grow, _frame.FogOn != 0, _frame.FogStart, _frame.FogEnd);

    /// <summary>
    /// False only when every point within <paramref name="grow"/> metres of <paramref name="box"/> is at least as far
    /// from <paramref name="eye"/> as the toon program's fog reaches full strength.
    /// </summary>
    internal static bool OutlineShows(Vector3 eye, in Bounds box, float grow, bool fog, float fogStart, float fogEnd)
    {
        if (!fog) return true;
        // Where the program's fog factor reaches 1 (it divides by at least 1 mm).
        float fullFog = fogStart + MathF.Max(fogEnd - fogStart, 0.001f);
        var outside = Vector3.Max(Vector3.Zero, Vector3.Abs(eye - box.Center) - box.Extents);
        return outside.Length() - grow - CullSlack < fullFog;
    }

    /// <summary>
    /// The six planes of the view volume of <paramref name="viewProj"/> (row vectors, clip depth -1..1) into
    /// <paramref name="planes"/>: left, right, bottom, top, near, far, each its inward unit normal and offset.
    /// </summary>
    internal static void ViewPlanes(in Matrix4x4 viewProj, Span<Vector4> planes)
    {
        var m = viewProj;
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0;
        planes[1] = c3 - c0;
        planes[2] = c3 + c1;
        planes[3] = c3 - c1;
        planes[4] = c3 + c2;
        planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            float length = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (length > 1e-12f) planes[i] /= length;
        }
    }

    /// <summary>
    /// False only when <paramref name="box"/>, grown by <paramref name="grow"/> metres (an outline's shell), lies
    /// wholly outside one of <paramref name="planes"/>.
    /// </summary>
    internal static bool InView(ReadOnlySpan<Vector4> planes, in Bounds box, float grow)
    {
        var centre = box.Center;
        var extents = box.Extents + new Vector3(grow + CullSlack);
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            float reach = Vector3.Dot(Vector3.Abs(n), extents);
            if (Vector3.Dot(n, centre) + p.W < -reach) return false;
        }
        return true;
    }
}
