/*
 * Draws the scene's mesh lists with the lit programs: batches, single renderers and backdrop in
 * DrawOpaque, then methods for liquids, glass and sprites. The batches, lists and glass order must
 * be filled, and the frame's uniforms loaded, before these methods run. Each draw sets the
 * uniforms it depends on, since a program keeps the values of the draw before. Outlines are a
 * second draw of the same mesh, grown by the outline width and with front faces culled. Each
 * method puts back the culling and depth state it changed and adds its draws to LastDrawCalls.
 */
using System.Numerics;
using Raylib_cs;
using Shardfall.Engine.Cameras;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Shardfall.Engine.Rendering.Raylib;

// The mesh passes of the scene: opaque (instanced where the mesh and material repeat), liquids, world sprites and
// glass back to front.
internal sealed unsafe partial class RaylibRenderer
{
    private void DrawOpaque()
    {
        foreach (var b in _batches.Values)
        {
            // A batch can stay in the dictionary with nothing to draw this time.
            if (b.Count == 0) continue;
            var mesh = _meshes.Get(b.Mesh);
            float outline = b.Material.GetFloat(ShaderProperty.OutlineWidth);
            // One mask serves the whole batch, taken from its common bounds, because the instances
            // share a single set of uniforms.
            uint shadows = ShadowsReaching(b.Bounds);
            // Pass 0 draws the bodies with outline width 0; pass 1, run when the material has an
            // outline, draws the grown shells.
            for (int pass = 0; pass < (outline > 0 ? 2 : 1); pass++)
            {
                // The shells only of the instances whose outline can show.
                var transforms = pass == 1 ? b.Outlined : b.Transforms;
                int count = pass == 1 ? b.OutlinedCount : b.Count;
                // Can only happen in pass 1, as an empty batch was skipped above; it comes before
                // the cull face is changed, so nothing needs restoring.
                if (count == 0) break;
                // With front faces culled, the shell shows its far side, which the body hides
                // except around the silhouette.
                if (pass == 1) Rlgl.SetCullFace(RlCullFront);
                // Total picks the program, not the count drawn: a batch with Total 5 and Count 1
                // still goes through the instanced one. The matrices are passed as they stand, so
                // they must already be in raylib's layout.
                if (b.Total == 1)
                {
                    UseShadows(_toon, shadows);
                    SetToonValues(_toon, b.Material, null, pass == 1 ? outline : 0f);
                    RL.DrawMesh(mesh, _toon.Material, transforms[0]);
                }
                else
                {
                    UseShadows(_toonInstanced, shadows);
                    SetToonValues(_toonInstanced, b.Material, null, pass == 1 ? outline : 0f);
                    fixed (Matrix4x4* t = transforms) RL.DrawMeshInstanced(mesh, _toonInstanced.Material, t, count);
                }
                LastDrawCalls++;
                if (pass == 1) Rlgl.SetCullFace(RlCullBack);
            }
        }

        for (int i = 0; i < _singles.Count; i++)
        {
            var r = _singles[i];
            var mat = r.SharedMaterial!;
            var mesh = _meshes.Get(r.Mesh!);
            var drawn = r.DrawMatrix;
            // System.Numerics keeps the translation in M41 to M43, raylib expects it in the last
            // column, hence the transpose: an x offset of 5 moves from M41 to M14.
            var model = Matrix4x4.Transpose(drawn);
            if (mat.Shader == ShaderKind.Unlit)
            {
                _unlit.Set(_unlit.Color, r.GetValue(ShaderProperty.Color));
                // DrawSprites uses the same program and leaves its last shape behind, so the shape
                // is set back to 0 here.
                _unlit.Set(_unlit.Shape, 0);
                _unlit.Set(_unlit.OutlineWidth, 0f);
                RL.DrawMesh(mesh, _unlit.Material, model);
                LastDrawCalls++;
                continue;
            }
            UseShadows(_toon, ShadowsReaching(r.Mesh!.Bounds.Transformed(drawn)));
            SetToonValues(_toon, mat, r, 0f);
            RL.DrawMesh(mesh, _toon.Material, model);
            LastDrawCalls++;
            float outline = r.GetValue(ShaderProperty.OutlineWidth).X;
            // The body is drawn either way; the shell is dropped where all of it lies in full fog.
            if (outline > 0 && OutlineShows(_eye, r.Mesh!.Bounds.Transformed(drawn), outline))
            {
                Rlgl.SetCullFace(RlCullFront);
                // The other uniforms still hold what the body's draw set, so changing the width is
                // enough.
                _toon.Set(_toon.OutlineWidth, outline);
                RL.DrawMesh(mesh, _toon.Material, model);
                Rlgl.SetCullFace(RlCullBack);
                LastDrawCalls++;
            }
        }

        // The backdrop last, without outlines: what the course covers fails the depth test before it is shaded.
        for (int i = 0; i < _backdrop.Count; i++)
        {
            var r = _backdrop[i];
            var drawn = r.DrawMatrix;
            UseShadows(_toon, ShadowsReaching(r.Mesh!.Bounds.Transformed(drawn)));
            SetToonValues(_toon, r.SharedMaterial!, r, 0f);
            RL.DrawMesh(_meshes.Get(r.Mesh!), _toon.Material, Matrix4x4.Transpose(drawn));
            LastDrawCalls++;
        }
    }

    /// <summary>
    /// Loads the toon values that vary by draw. A null renderer means a batch, whose instances
    /// share the material's values; otherwise they are read through the renderer. Shadows are not
    /// included: callers run UseShadows themselves.
    /// </summary>
    private static void SetToonValues(LitProgram p, Material m, Renderer? r, float outline)
    {
        p.Set(p.Color, r != null ? r.GetValue(ShaderProperty.Color) : m.GetColor(ShaderProperty.Color));
        p.Set(p.OutlineColor, r != null ? r.GetValue(ShaderProperty.OutlineColor) : m.GetColor(ShaderProperty.OutlineColor));
        p.Set(p.OutlineWidth, outline);
        p.Set(p.Pattern, r != null ? r.GetValue(ShaderProperty.Pattern) : m.GetColor(ShaderProperty.Pattern));
        p.Set(p.TrimColor, r != null ? r.GetValue(ShaderProperty.TrimColor) : m.GetColor(ShaderProperty.TrimColor));
    }

    private void DrawLiquids()
    {
        if (_liquids.Count == 0) return;
        // Both faces of a liquid's mesh are drawn; blending and depth writes are left as they
        // were.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < _liquids.Count; i++)
        {
            var r = _liquids[i];
            var b = r.Bounds;
            // As a fraction: bounds from y = 1 with height 2 and a fill of 0.25 put the surface at
            // 1 + 2 * 0.25 = 1.5. A fill of 1.4 is clamped to 1, giving y = 3.
            var fillValue = r.GetValue(ShaderProperty.FillAmount);
            var min = b.Min;
            // A float is the filled fraction of the liquid's height; a vector is the offset from the object's
            // position to a point on the surface plane (the liquid control writes that every frame).
            var fillCentre = r.IsVectorValue(ShaderProperty.FillAmount)
                ? r.DrawMatrix.Translation + new Vector3(fillValue.X, fillValue.Y, fillValue.Z)
                : new Vector3(b.Center.X, min.Y + b.Size.Y * Math.Clamp(fillValue.X, 0f, 1f), b.Center.Z);
            _liquid.Set(_liquid.Color, r.GetValue(ShaderProperty.Color));
            _liquid.Set(_liquid.SurfaceColor, r.GetValue(ShaderProperty.SurfaceColor));
            _liquid.Set(_liquid.WobbleX, r.GetValue(ShaderProperty.WobbleX).X);
            _liquid.Set(_liquid.WobbleZ, r.GetValue(ShaderProperty.WobbleZ).X);
            _liquid.Set(_liquid.FillCentre, fillCentre);
            _liquid.Set(_liquid.OutlineWidth, 0f);
            RL.DrawMesh(_meshes.Get(r.Mesh!), _liquid.Material, Matrix4x4.Transpose(r.DrawMatrix));
            LastDrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawGlass()
    {
        if (_glassCount == 0) return;
        var order = _glassOrder.AsSpan(0, _glassCount);
        // Alpha blending depends on order, so farther items must be laid down before nearer ones.
        // Only the first _glassCount entries are in use.
        order.Sort(_farFirst);
        Rlgl.DrawRenderBatchActive();
        // Without depth writes, an item's walls do not hide one another or the glass drawn after
        // them.
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < order.Length; i++)
        {
            var r = order[i].Renderer;
            var mesh = _meshes.Get(r.Mesh!);
            var model = Matrix4x4.Transpose(r.DrawMatrix);
            _glass.Set(_glass.Color, r.GetValue(ShaderProperty.Color));
            _glass.Set(_glass.Tint, r.GetValue(ShaderProperty.Tint));
            _glass.Set(_glass.Glossiness, r.GetValue(ShaderProperty.Glossiness).X);
            _glass.Set(_glass.OutlineColor, r.GetValue(ShaderProperty.OutlineColor));
            _glass.Set(_glass.OutlineWidth, 0f);
            // Inside wall first, then the near wall over it.
            Rlgl.SetCullFace(RlCullFront);
            RL.DrawMesh(mesh, _glass.Material, model);
            float outline = r.GetValue(ShaderProperty.OutlineWidth).X;
            // Goes between the two walls, so the near wall is blended last. That wall still passes
            // against the depth the outline step laid down, since raylib's depth test accepts
            // equal depth.
            if (outline > 0f) DrawGlassOutline(mesh, model, outline);
            Rlgl.SetCullFace(RlCullBack);
            RL.DrawMesh(mesh, _glass.Material, model);
            // The two walls; DrawGlassOutline adds its own two, so an outlined item counts four.
            LastDrawCalls += 2;
        }
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
        // Lets go of the renderers so the reused array does not keep them alive. The order must be
        // filled again before another DrawGlass.
        for (int i = 0; i < order.Length; i++) order[i].Renderer = null!;
    }

    // The outline of a glass item: the near wall's depth first (no colour), then the grown shell's far side, which
    // the depth test keeps only where it stands out of the glass's own outline. Leaves the front faces culled.
    private void DrawGlassOutline(Raylib_cs.Mesh mesh, Matrix4x4 model, float outline)
    {
        // Batched geometry is flushed before the colour mask changes, as it would otherwise be
        // drawn without colour.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(RlCullBack);
        RL.DrawMesh(mesh, _glass.Material, model);
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableDepthMask();
        Rlgl.SetCullFace(RlCullFront);
        _glass.Set(_glass.OutlineWidth, outline);
        RL.DrawMesh(mesh, _glass.Material, model);
        // The caller draws the near wall next with the same program, which must not be grown.
        _glass.Set(_glass.OutlineWidth, 0f);
        LastDrawCalls += 2;
    }

    private void DrawSprites(RenderWorld world, in CameraState camera)
    {
        var list = world.Sprites;
        if (list.Count == 0) return;
        var quad = _meshes.Get(MeshFactory.Quad);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Alpha);
        // A quarter turn about X takes the quad's Y axis to Z, so a sprite that is not a billboard
        // and has an unrotated transform lies level.
        var flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // Sprites blend in list order; they are not sorted by distance.
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!s.Visible) continue;
            var pose = world.PoseOf(s.Transform);
            var pos = pose.Translation;
            var rot = s.Billboard ? camera.Rotation : Quaternion.Normalize(flat * s.Transform.Rotation);
            // Row vectors apply the factors left to right: scale, then turn, then move.
            var model = Matrix4x4.CreateScale(s.Size.X, s.Size.Y, 1) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
            _unlit.Set(_unlit.Color, s.Color);
            _unlit.Set(_unlit.Shape, (int)s.Shape);
            // The inner radius is what the ring's width leaves: 0.25 gives 0.75, and widths
            // outside 0 to 1 are clamped.
            _unlit.Set(_unlit.RingInner, 1f - Math.Clamp(s.RingWidth, 0f, 1f));
            _unlit.Set(_unlit.OutlineWidth, 0f);
            RL.DrawMesh(quad, _unlit.Material, Matrix4x4.Transpose(model));
            LastDrawCalls++;
        }
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }
}
