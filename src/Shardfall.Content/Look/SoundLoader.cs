using Shardfall.Content.Loading;
using Shardfall.Engine.Audio;
using Shardfall.Game.Core;

namespace Shardfall.Content.Look;

/// <summary>
/// Reads the sounds the feedback cues play from content/sounds/NAME.wav. A missing or unreadable file is a
/// content error naming the file and the cues that play it: a game that starts is a game that is heard.
/// </summary>
public static class SoundLoader
{
    public const string Folder = "sounds";
    /// <summary>Longer clips are not feedback sounds; a mistake (music, a recording left running) would only cost memory.</summary>
    public const float MaxSeconds = 10f;

    /// <summary>True for names that are plain file names on every system: lower-case letters, digits and '_'.</summary>
    public static bool IsSoundName(string name)
    {
        if (name.Length == 0) return false;
        foreach (char c in name)
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '_')) return false;
        return true;
    }

    /// <summary>Every sound of <paramref name="cues"/>, loaded once each; problems go to <paramref name="errors"/>.</summary>
    internal static Dictionary<string, AudioClip> Load(string contentDirectory, IReadOnlyDictionary<string, FeedbackCue> cues, List<string> errors)
    {
        var users = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (name, cue) in cues)
        {
            if (cue.Sound == null) continue;
            if (!users.TryGetValue(cue.Sound, out var list)) users[cue.Sound] = list = new List<string>();
            list.Add(name);
        }
        var clips = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var (sound, usedBy) in users)
        {
            var file = ContentFile.In(contentDirectory, $"{Folder}/{sound}.wav");
            string playedBy = $"(played by {string.Join(", ", usedBy)})";
            var bytes = file.ReadBytes(errors, ContentPaths.MaxAssetBytes, " " + playedBy);
            if (bytes == null) continue;
            AudioClip clip;
            try
            {
                clip = AudioClip.FromWav(sound, bytes);
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                errors.Add($"{file.Name}: expected a PCM WAV sound: {e.Message.TrimEnd('.')} {playedBy}");
                continue;
            }
            if (clip.Samples.Length == 0) errors.Add($"{file.Name}: the sound is empty {playedBy}");
            else if (clip.Length > MaxSeconds) errors.Add($"{file.Name}: expected at most {MaxSeconds} s, got {clip.Length:0.0} s {playedBy}");
            else clips[sound] = clip;
        }
        return clips;
    }
}
