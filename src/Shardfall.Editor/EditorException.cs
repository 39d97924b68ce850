namespace Shardfall.Editor;

/// <summary>An editor command that cannot be carried out; the model is left as it was.</summary>
public sealed class EditorException : Exception
{
    public EditorException(string message) : base(message) { }
}
