using System.Numerics;
using Raylib_cs;
using Shardfall.Engine.Cameras;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Shardfall.Engine.Rendering.Raylib;

/// <summary>
/// The world's text labels (the gate numbers, the score signs): each drawn as font glyphs on a plane in the scene,
/// facing the camera or lying in its object's frame, with an outline a hair behind the letters. The cut-out shader
/// drops the glyphs' soft edges so the depth test treats letters as solid.
/// </summary>
internal sealed class WorldLabelPass : IDisposable
{
    private readonly RaylibFont _font;
    private readonly Shader _shader;
    private char[] _signs = new char[16];

    public WorldLabelPass(RaylibFont font)
    {
        _font = font;
        _shader = RL.LoadShaderFromMemory(ShaderSource.Version + ShaderSource.ParticleVertex, ShaderSource.Version + ShaderSource.TextFragment);
    }

    /// <summary>Draws every visible label of <paramref name="world"/>; call inside the scene's 3D mode.</summary>
    public void Draw(RenderWorld world, in CameraState camera)
    {
        var list = world.Labels;
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var font = _font.Font;
        bool cutout = RL.IsShaderValid(_shader);
        if (cutout) RL.BeginShaderMode(_shader);
        float baseSize = font.BaseSize > 0 ? font.BaseSize : 32;
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            var text = l.TextSpan;
            if (!l.IsDrawn) continue;
            if (l.DrawSigns)
            {
                if (_signs.Length < text.Length) _signs = new char[text.Length * 2];
                text = _signs.AsSpan(0, WorldTextLabel.WithSigns(text, _signs));
            }
            var pose = world.PoseOf(l.Transform);
            Vector3 right, up;
            if (l.Billboard) { right = camera.Right; up = camera.Up; }
            else { right = l.Transform.Right; up = l.Transform.Up; }
            float k = l.Height / baseSize;
            var size = _font.Measure(text, baseSize);
            var fwd = Vector3.Cross(right, up);
            var m = new Matrix4x4(
                right.X * k, right.Y * k, right.Z * k, 0,
                -up.X * k, -up.Y * k, -up.Z * k, 0,
                fwd.X, fwd.Y, fwd.Z, 0,
                pose.M41, pose.M42, pose.M43, 1);
            var corner = new Vector2(-size.X * 0.5f, -size.Y * 0.5f);
            // The text first; the outline a hair behind it, so the depth test keeps the letters on top.
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
            _font.Draw(text, corner, baseSize, RaylibRenderer.ToColor(l.Color with { W = l.Color.W * l.Fade }));
            Rlgl.PopMatrix();
            if (l.Outline > 0)
            {
                var back = Vector3.Normalize(fwd) * (l.Height * 0.02f);
                m.M41 += back.X; m.M42 += back.Y; m.M43 += back.Z;
                Rlgl.PushMatrix();
                Rlgl.MultMatrixf(Matrix4x4.Transpose(m));
                _font.DrawOutline(text, corner, baseSize, l.Outline * baseSize, RaylibRenderer.ToColor(l.OutlineColor with { W = l.OutlineColor.W * l.Fade }));
                Rlgl.PopMatrix();
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (cutout) RL.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (RL.IsShaderValid(_shader)) RL.UnloadShader(_shader);
    }
}
