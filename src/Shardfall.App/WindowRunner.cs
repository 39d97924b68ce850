using Shardfall.Engine.Input;

namespace Shardfall.App;

/// <summary>Plays in a window.</summary>
public static class WindowRunner
{
    public static int Run(RunOptions options, IInputSource? input)
    {
        Console.Error.WriteLine("shardfall: the window is not available in this build; use --headless.");
        return 3;
    }
}
