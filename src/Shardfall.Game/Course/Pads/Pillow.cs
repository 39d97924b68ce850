using Shardfall.Engine.Animation;
using Shardfall.Engine.Effects;
using Shardfall.Engine.Scenes;

namespace Shardfall.Game.Course;

/// <summary>
/// A soft landing pad (tag "Pillow"): it catches one fall. The contact code decides the catch (from above,
/// near the middle, not used yet) and then calls <see cref="CompressPillow"/>; a used pillow stays used.
/// </summary>
public sealed class Pillow : Component
{
    /// <summary>The animator parameter that squashes the pillow.</summary>
    public const string s_Compress_Param = "Compress";

    public Animator? animator;
    public FeedbackSequence? pillowImpact_FB;

    [NonCloned] public bool IsUsed;

    protected override void OnCreate() => animator ??= GetComponent<Animator>();

    public void CompressPillow()
    {
        pillowImpact_FB?.Play();
        animator?.SetBool(s_Compress_Param, true);
        IsUsed = true;
    }

    /// <summary>Lets the pillow spring back; it stays used.</summary>
    public void UnCompressPillow() => animator?.SetBool(s_Compress_Param, false);
}
