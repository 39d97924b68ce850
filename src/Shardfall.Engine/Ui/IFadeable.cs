namespace Shardfall.Engine.Ui;

/// <summary>Something whose opacity a fade can drive (a UI group, the screen fader).</summary>
public interface IFadeable
{
    /// <summary>Opacity 0..1.</summary>
    float Alpha { get; set; }
}
