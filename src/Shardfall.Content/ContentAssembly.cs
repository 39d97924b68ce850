namespace Shardfall.Content;

/// <summary>Marker for the content reader and scene assembler.</summary>
public static class ContentAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(ContentAssembly).Assembly;
}
