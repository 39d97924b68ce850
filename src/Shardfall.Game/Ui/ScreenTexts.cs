/*
 * Titles a level by its type: the caller's text for a bonus level, the saved global number for a
 * regular one.
 */
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

namespace Shardfall.Game.Ui;

/// <summary>The level titles the screens show, written into the label's own buffer.</summary>
internal static class ScreenTexts
{
    public static void SetLevelTitle(TextLabel? label, LevelType levelType, string bonusTitle)
    {
        if (label == null) return;
        // A type with no case here leaves the label's previous text standing.
        switch (levelType)
        {
            case LevelType.Bonus:
                label.Text = bonusTitle;
                break;
            case LevelType.Regular:
                int number = SimpleSaveSystem.Instance.Get_GlobalLevelNumber();
                // Must come before Append, which adds to it: number 7 gives "Level 7".
                label.SetText("Level ");
                label.Append(number);
                break;
        }
    }
}
