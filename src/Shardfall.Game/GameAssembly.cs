namespace Shardfall.Game;

/// <summary>Marker for the game's component assembly (the content assembler looks components up here).</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
