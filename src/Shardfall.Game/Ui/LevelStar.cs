using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Ui;

/// <summary>One star of the celebration screen's row; it is never lit twice and starts each opening unlit.</summary>
public sealed class LevelStar : Component
{
    /// <summary>The lit star; the show effect switches it on, the hide effect off.</summary>
    public GameObject? starActive_Gobj;
    public FeedbackSequence? starShow_FB;
    public FeedbackSequence? startUnShow_FB;

    public GameObject? StarActiveGobj => starActive_Gobj;

    private bool IsLit => starActive_Gobj != null && starActive_Gobj.IsAlive && starActive_Gobj.ActiveSelf;

    public void ShowStar()
    {
        if (!IsLit) starShow_FB?.Play();
    }

    public void UnShowStar()
    {
        if (IsLit) startUnShow_FB?.Play();
    }

    protected override void OnBecameInactive()
    {
        if (starActive_Gobj != null && starActive_Gobj.IsAlive) starActive_Gobj.SetActive(false);
    }
}
