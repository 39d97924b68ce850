using Shardfall.Engine.Scenes;
using Shardfall.Engine.Timing;

namespace Shardfall.Game.Ui;

public enum UnlockablePoperStatus
{
    none = 0,
    Active = 1,
    Done = 2,
}

/// <summary>
/// Runs the unlockable pop-ups after a won level. The level sequencer starts <see cref="ShowPopUps"/> and
/// waits for <see cref="Status"/> to reach Done, which it does in every case, also when there is nothing to show.
/// </summary>
public sealed class UnlockablePoper : Component
{
    public UnlockablePoperStatus Status { get; private set; }

    public IEnumerator<Wait> ShowPopUps()
    {
        Status = UnlockablePoperStatus.Active;
        // Nothing is unlockable yet: the walk has no windows to show.
        yield return Wait.NextFrame;
        Status = UnlockablePoperStatus.Done;
    }
}
