using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Rewards;

/// <summary>The flag standing on the best reward step reached so far.</summary>
public sealed class HighScoreFlag : Component
{
    public FeedbackSequence? newHighScoreFlagPlaced_FB;

    /// <summary>Played when the flag is planted on a new best step.</summary>
    public void PlayNewHighScoreFeedback() => newHighScoreFlagPlaced_FB?.Play();
}
