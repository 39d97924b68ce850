using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Ui;

/// <summary>One level slot of the <see cref="NarrativeProgressBar"/> with its three looks.</summary>
public sealed class NarrativePBSlot : Component
{
    /// <summary>The look of the level the player is at.</summary>
    public GameObject? currentLevel;
    /// <summary>The look of a level already behind.</summary>
    public GameObject? completedLevel;
    /// <summary>The look of a level still ahead.</summary>
    public GameObject? nextLevel;

    public void EnableCurrentLevel(bool status) => Set(currentLevel, status);
    public void EnableCompletedLevel(bool status) => Set(completedLevel, status);
    public void EnableNextLevel(bool status) => Set(nextLevel, status);

    private static void Set(GameObject? look, bool status)
    {
        if (look != null && look.IsAlive) look.SetActive(status);
    }
}
