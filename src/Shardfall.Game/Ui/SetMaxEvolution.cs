using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;
using Shardfall.Game.Core;

namespace Shardfall.Game.Ui;

/// <summary>
/// Grants a new cap of the evolution value when an unlockable is claimed, and shows the cap now and the one it
/// grants. The cap is replaced, not raised by comparison: a smaller grant lowers it.
/// </summary>
public sealed class SetMaxEvolution : Component
{
    /// <summary>The cap this component grants (designer value).</summary>
    public int NewMaxEvolution;
    public TextLabel? currentMaxEvolution_Text;
    public TextLabel? newMaxEvolution_Text;

    protected override void OnBecameActive()
    {
        currentMaxEvolution_Text?.SetNumber(SimpleSaveSystem.Instance.Get_MaxEvolution_Value());
        newMaxEvolution_Text?.SetNumber(NewMaxEvolution);
    }

    /// <summary>Saves <see cref="NewMaxEvolution"/> as the cap; the item's evolution reads it at the next attempt.</summary>
    public void SetNewMaxEvolution() => SimpleSaveSystem.Instance.Save_MaxEvolution_Value(NewMaxEvolution);
}
