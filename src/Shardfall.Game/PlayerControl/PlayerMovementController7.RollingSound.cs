/*
 * Drives one looping source, glassRoll_AudioSource, from the body's speed. MakeRollingSound fills
 * that field only if it is empty, with a source that starts silent and disabled.
 * UpdateRollingSound then switches it on during Movement outside the pouring stage and off
 * otherwise, and does nothing while the source is missing or destroyed.
 */
using Shardfall.Engine.Audio;
using Shardfall.Engine.Physics;
using Shardfall.Engine.Scenes;
using Shardfall.Game.Core;
using Shardfall.Game.Sounds;

namespace Shardfall.Game.PlayerControl;

// The rolling sound: a loop on a child of the player whose volume and pitch follow the speed while rolling.
public sealed partial class PlayerMovementController7
{
    /// <summary>Makes the looping rolling sound on a child when the scene gives none.</summary>
    private void MakeRollingSound()
    {
        if (glassRoll_AudioSource == null)
        {
            var sound = new GameObject("Rolling Sound");
            sound.Transform.SetParent(Transform, worldPositionStays: false);
            glassRoll_AudioSource = sound.AddComponent<AudioSource>();
            glassRoll_AudioSource.Clip = AudioSystem.Of(Runtime).Find(FeedbackCues.Get(Runtime, "glassRoll").Sound ?? "") ?? SoundSynth.RollingLoop;
            glassRoll_AudioSource.Loop = true;
            glassRoll_AudioSource.Volume = 0f;
            glassRoll_AudioSource.Enabled = false;
        }
    }

    private void UpdateRollingSound(Rigidbody body, PlayerState state, PlayerGameplayState gameplayState)
    {
        var sound = glassRoll_AudioSource;
        if (sound == null || !sound.IsAlive) return;
        if (state == PlayerState.Movement && gameplayState != PlayerGameplayState.PouringStage)
        {
            if (!sound.Enabled) sound.Enabled = true;
            // Enabling comes first, because Play is only called on an active, enabled source.
            if (!sound.IsPlaying && sound.IsActiveAndEnabled) sound.Play();
            float speed = body.Velocity.Length();
            sound.Volume = maxRollVolume * MathEx.Clamp01(speed * voulmeMultiplie);
            // With voulmeMultiplie 0.03, speed 20 gives a share of 0.6; at time scale 0.5 the
            // pitch's share drops to 0.3 while the volume's stays 0.6.
            sound.Pitch = minRollPitch + (maxRollPitch - minRollPitch) * MathEx.Clamp01(speed * voulmeMultiplie * Runtime.Time.TimeScale);
        }
        else
        {
            sound.Volume = 0f;
            sound.Pitch = minRollPitch;
            if (sound.Enabled) sound.Enabled = false;
        }
    }
}
