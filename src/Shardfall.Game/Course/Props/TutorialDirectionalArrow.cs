using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;

namespace Shardfall.Game.Course;

/// <summary>A steering hint shown on one level only: on every other global level number it hides its own object.</summary>
public sealed class TutorialDirectionalArrow : Component
{
    public int ShowAtLevel = 1;

    protected override void OnBecameActive()
    {
        if (SimpleSaveSystem.Instance.Get_GlobalLevelNumber() != ShowAtLevel) GameObject.SetActive(false);
    }
}
