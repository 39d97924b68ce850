namespace Shardfall.Engine.Hosting;

/// <summary>A rectangle on the desktop in screen pixels: top-left corner and size.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height);
