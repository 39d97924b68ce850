/*
 * Draws live particles as textured quads through raylib's immediate-mode batch, with a shader the
 * pass loads and owns. Draw sets blending, depth and culling state, queues four vertices per
 * particle, flushes them while that state holds, then puts the state back.
 */
using System.Numerics;
using Raylib_cs;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering.Particles;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Shardfall.Engine.Rendering.Raylib;

/// <summary>
/// Particles as camera-facing quads, alpha-blended without writing depth, in one batch for every live effect.
/// </summary>
internal sealed class ParticlePass : IDisposable
{
    private readonly Shader _shader;

    public ParticlePass()
    {
        _shader = RL.LoadShaderFromMemory(ShaderSource.Version + ShaderSource.ParticleVertex, ShaderSource.Version + ShaderSource.ParticleFragment);
    }

    /// <summary>Draws every live particle of <paramref name="runtime"/>; call inside the scene's 3D mode. Returns the draw calls made.</summary>
    public int Draw(Runtime runtime, in CameraState camera)
    {
        var effects = ParticleEffect.ActiveEffects(runtime);
        if (effects.Count == 0) return 0;
        // Geometry queued earlier must go out before the state changes, or it would be drawn with
        // this pass's depth and culling settings.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Alpha);
        if (RL.IsShaderValid(_shader)) RL.BeginShaderMode(_shader);
        // The camera's own axes span each quad, so it faces the view without a rotation per
        // particle.
        var right = camera.Right;
        var up = camera.Up;
        for (int e = 0; e < effects.Count; e++)
        {
            var verts = effects[e].Vertices;
            for (int i = 0; i < verts.Length; i++)
            {
                ref readonly var p = ref verts[i];
                // Half the size reaches from centre to edge: size 0.2 gives 0.1 along each axis, a
                // quad 0.2 wide.
                float h = p.Size * 0.5f;
                var rx = right * h;
                var uy = up * h;
                var c = RaylibRenderer.ToColor(p.Color);
                // Flushes the batch first if four more vertices would not fit, so a quad is not
                // split.
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Corners run top left, bottom left, bottom right, top right, with texture v
                // growing downwards.
                Rlgl.TexCoord2f(0, 0); Vertex(p.Position - rx + uy);
                Rlgl.TexCoord2f(0, 1); Vertex(p.Position - rx - uy);
                Rlgl.TexCoord2f(1, 1); Vertex(p.Position + rx - uy);
                Rlgl.TexCoord2f(1, 0); Vertex(p.Position + rx + uy);
                Rlgl.End();
            }
        }
        // The quads must be flushed before the shader, blend mode and depth mask are undone below.
        Rlgl.DrawRenderBatchActive();
        if (RL.IsShaderValid(_shader)) RL.EndShaderMode();
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // The pass counts as one draw call, however many particles or effects it held.
        return 1;

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    public void Dispose()
    {
        if (RL.IsShaderValid(_shader)) RL.UnloadShader(_shader);
    }
}
