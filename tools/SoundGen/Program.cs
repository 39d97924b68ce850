using Shardfall.Game.Sounds;

namespace Shardfall.Tools.SoundGen;

/// <summary>
/// Writes the game's sounds into a folder: <c>dotnet run --project tools/SoundGen -- content/sounds</c>.
/// Every sound is synthesized from a fixed recipe (<see cref="SoundBank"/>) with plain arithmetic, so a run gives the same bytes on any machine.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: SoundGen <output folder>   (the game's folder is content/sounds)");
            return 2;
        }
        Directory.CreateDirectory(args[0]);
        foreach (var (name, wav) in SoundBank.Render())
        {
            var path = Path.Combine(args[0], name + ".wav");
            File.WriteAllBytes(path, wav);
            Console.WriteLine($"{path}: {wav.Length} bytes");
        }
        return 0;
    }
}
