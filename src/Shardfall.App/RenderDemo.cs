/*
 * Fills a runtime with a fixed showcase scene for the renderer. Build makes the runtime current,
 * sets the fog, then creates the camera, the solid bodies, the glass and gate, the world labels
 * and the UI in one pass. Toon and Body are its helpers: one makes a material, the other an object
 * with a mesh, a material and a pose. After Build returns, DemoWobble is the one piece of code
 * here that keeps running, moving the liquid each frame.
 */
using System.Numerics;
using Shardfall.Engine.Cameras;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;
using Shardfall.Engine.Ui;

namespace Shardfall.App;

/// <summary>
/// A small scene to look at the renderer with: ground, toon boxes and a flight of stairs with outlines and
/// contact shadows, a glass with wobbling liquid, a gate with its panel, a landing marker, fog, and a UI
/// title with a button, drawn over the physics demo by <c>--scene Demo</c> in the window. Works headless too
/// (nothing is drawn there, everything exists).
/// </summary>
public static class RenderDemo
{
    public static void Build(Runtime runtime)
    {
        // Has to come first: the GameObject constructors below take no runtime and place their
        // objects in the current one.
        runtime.MakeCurrent();
        var settings = RenderWorld.Of(runtime).Settings;
        settings.Fog = true;
        settings.FogStart = 18f;
        settings.FogEnd = 60f;

        var cam = new GameObject("Demo Camera");
        cam.AddComponent<CameraBrain>();
        var view = cam.AddComponent<VirtualCamera>();
        var target = new GameObject("Camera Target");
        target.Transform.Position = new Vector3(0, 1.2f, 4);
        view.LookAt = target.Transform;
        view.Follow = target.Transform;
        // The target is not rotated, so the offset puts the camera at (0, 7.7, -5), behind and
        // above the point it looks at.
        view.FollowOffset = new Vector3(0, 6.5f, -9f);
        view.FieldOfView = 55f;

        // The centre lies half the thickness below zero, which puts the walking surface at y = 0;
        // the heights of the other objects count from there.
        var ground = Body("Ground", MeshFactory.Box(14, 0.4f, 80), Toon(new(0.55f, 0.78f, 0.45f, 1)), new Vector3(0, -0.2f, 25));
        // Toon made this material for the ground alone, so switching its outline off does not
        // touch any other body.
        ground.GetComponent<Renderer>()!.SharedMaterial!.SetFloat(ShaderProperty.OutlineWidth, 0f);

        var stairColors = new Gradient((0f, new Vector4(1f, 0.55f, 0.35f, 1)), (1f, new Vector4(0.45f, 0.55f, 1f, 1)));
        // One material serves all six stairs. Their colours go into a property block for each
        // stair, because setting a colour on the shared material would recolour them all.
        var stairMat = Toon(new(1, 1, 1, 1));
        for (int i = 0; i < 6; i++)
        {
            // Each stair is 0.35 high and 1.2 deep and moves by just that much, so they meet edge
            // to edge. Stair 5 has its centre at y = 1.925 and its top at 2.1.
            var stair = Body($"Stair {i}", MeshFactory.Box(4f, 0.35f, 1.2f), stairMat, new Vector3(0, 0.175f + i * 0.35f, 6 + i * 1.2f));
            var block = new MaterialPropertyBlock();
            // Dividing by 5f runs the gradient from 0 to 1 over the six stairs; an integer
            // division would give 0 for all but the last.
            block.SetColor(ShaderProperty.Color, stairColors.Evaluate(i / 5f));
            stair.GetComponent<Renderer>()!.SetPropertyBlock(block);
            var label = new GameObject($"Damage {i}").AddComponent<WorldTextLabel>();
            // Stair i has its top at 0.35 × (i + 1), so the label floats 0.25 above it.
            label.Transform.Position = new Vector3(1.2f, 0.6f + i * 0.35f, 6 + i * 1.2f);
            // Gives -5 on the first stair down to -30 on the last.
            label.SetNumber(-(i + 1) * 5);
            label.Height = 0.45f;
            label.Color = new Vector4(1f, 0.95f, 0.3f, 1f);
        }
        Body("Flight", MeshFactory.Stairs(5, 3f, 0.3f, 0.6f), Toon(new(0.95f, 0.85f, 0.6f, 1)), new Vector3(-4.5f, 0, 3));

        var boxMat = Toon(new(0.95f, 0.35f, 0.4f, 1));
        // The remainder alternates x between 3.5 and 4.8 while z grows by 1.6, giving a zigzag,
        // and each box is turned 20 further than the one before.
        for (int i = 0; i < 4; i++)
            Body($"Box {i}", MeshFactory.Box(1, 1, 1), boxMat, new Vector3(3.5f + (i % 2) * 1.3f, 0.5f, 1 + i * 1.6f), yaw: i * 20f).GetComponent<Renderer>()!.CastShadow = true;

        var ball = Body("Ball", MeshFactory.Sphere(0.6f), Toon(new(0.35f, 0.75f, 1f, 1)), new Vector3(-2.2f, 1.6f, 1.5f));
        ball.GetComponent<Renderer>()!.CastShadow = true;
        Body("Pillar", MeshFactory.Cylinder(0.45f, 2f), Toon(new(0.8f, 0.8f, 0.9f, 1)), new Vector3(-4f, 1f, 9f)).GetComponent<Renderer>()!.CastShadow = true;
        Body("Capsule", MeshFactory.Capsule(0.35f, 1.5f), Toon(new(0.75f, 0.5f, 0.95f, 1)), new Vector3(2.5f, 0.75f, 9f)).GetComponent<Renderer>()!.CastShadow = true;

        // The glass with its liquid: the liquid is a slightly smaller lathe inside.
        var glassProfile = new Vector2[] { new(0, 0), new(0.42f, 0), new(0.42f, 0), new(0.5f, 1.3f), new(0.5f, 1.3f), new(0.46f, 1.3f), new(0.46f, 1.3f), new(0.38f, 0.08f), new(0.38f, 0.08f), new(0, 0.08f) };
        // The profile runs from the axis along the base, up the outer wall, over the rim and down
        // the inner wall to a floor at 0.08, so the glass has a real thickness.
        var glass = Body("Glass", MeshFactory.Lathe(glassProfile), new Material(ShaderKind.Glass, "Glass"), new Vector3(0.2f, 0, 1.2f));
        glass.GetComponent<Renderer>()!.CastShadow = true;
        // Stays 0.01 inside the glass: 0.09 above a floor at 0.08, and radii 0.37 and 0.45 against
        // 0.38 and 0.46. Keep a gap when changing either profile, or the two surfaces coincide and
        // flicker.
        var liquidProfile = new Vector2[] { new(0, 0.09f), new(0.37f, 0.09f), new(0.37f, 0.09f), new(0.45f, 1.25f), new(0.45f, 1.25f), new(0, 1.25f) };
        var liquidMat = new Material(ShaderKind.Liquid, "Juice");
        liquidMat.SetColor(ShaderProperty.Color, new Vector4(1f, 0.45f, 0.15f, 1));
        // Colour and fill level stay on the material; DemoWobble's property block carries just the
        // two wobble values.
        liquidMat.SetFloat(ShaderProperty.FillAmount, 0.62f);
        var liquid = Body("Liquid", MeshFactory.Lathe(liquidProfile), liquidMat, new Vector3(0.2f, 0, 1.2f));
        liquid.AddComponent<DemoWobble>();

        var gate = Body("Gate", MeshFactory.GateFrame(4f, 3f, 0.3f, 0.3f), Toon(new(0.3f, 0.85f, 0.5f, 1)), new Vector3(0, 2.1f, 14f));
        // Sized to the opening: 4 less two 0.3 posts is 3.4, and 3 less the 0.3 beam is 2.7. Its
        // centre is 1.35 above the gate's origin at 2.1, which is also the height of the top
        // stair.
        var panel = Body("Gate Panel", MeshFactory.Box(3.4f, 2.7f, 0.05f), new Material(ShaderKind.Glass, "Panel") { Color = new(0.3f, 0.9f, 0.5f, 0.35f) }, new Vector3(0, 3.45f, 14f));
        var panelText = new GameObject("Gate Text").AddComponent<WorldTextLabel>();
        // The panel's near face is at z = 13.975, so 13.9 puts the text just in front of it on the
        // camera's side.
        panelText.Transform.Position = new Vector3(0, 3.5f, 13.9f);
        panelText.Billboard = false;
        panelText.Height = 1.1f;
        panelText.Text = "+5";
        _ = gate; _ = panel;

        var marker = new GameObject("Landing Marker").AddComponent<WorldSprite>();
        // Raised 0.02 above the ground's surface so the two do not fight for the same depth.
        marker.Transform.Position = new Vector3(0, 0.02f, 4.3f);
        marker.Shape = SpriteShape.Ring;
        marker.Size = new Vector2(1.6f, 1.6f);
        marker.Color = new Vector4(1f, 1f, 1f, 0.85f);

        var step = new GameObject("Step Label").AddComponent<WorldTextLabel>();
        step.Transform.Position = new Vector3(-4.5f, 2.2f, 4.5f);
        step.Text = "Step 12";
        step.Height = 0.55f;

        var canvas = UiFactory.Canvas("Demo UI");
        // The first vector picks the anchor on the canvas, the second the offset from it, with y
        // upwards: (0.5, 1) and (0, -90) mean top centre, 90 down. The button below uses (0.5, 0)
        // and +130 to sit above the bottom edge.
        var title = UiFactory.Add<TextLabel>(canvas.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(480, 80));
        title.Text = "SHARDFALL";
        title.FontSize = 64;
        title.OutlineWidth = 4;
        title.OutlineColor = new Vector4(0.1f, 0.1f, 0.25f, 1);
        var coins = UiFactory.Add<TextLabel>(canvas.Transform, "Coins", new Vector2(1f, 1f), new Vector2(-90, -170), new Vector2(160, 44));
        coins.Text = "1 250";
        coins.FontSize = 34;
        coins.Color = new Vector4(1f, 0.85f, 0.2f, 1);
        coins.OutlineWidth = 2;
        var button = UiFactory.Add<Button>(canvas.Transform, "Play", new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(300, 96));
        // The image goes onto the button's own object as its background, while the caption is a
        // child object of its own.
        var face = UiFactory.AddTo<Image>(button);
        face.Color = new Vector4(0.2f, 0.75f, 0.35f, 1);
        face.CornerRadius = 24;
        var caption = UiFactory.Add<TextLabel>(button.Transform, "Caption");
        caption.Text = "TAP TO PLAY";
        caption.FontSize = 38;
        caption.OutlineWidth = 2;
        caption.OutlineColor = new Vector4(0.05f, 0.3f, 0.1f, 1);
    }

    /// <summary>
    /// Makes a new material on each call; bodies that should share one have to be given the same
    /// instance, as the stairs and boxes are.
    /// </summary>
    private static Material Toon(Vector4 color) => new(ShaderKind.Toon) { Color = color };

    /// <summary>
    /// Adds a renderer but no collider, so these bodies are for looking at only. The material is
    /// assigned as shared, without a copy for each object; shadows are left to the caller.
    /// </summary>
    private static GameObject Body(string name, Mesh mesh, Material material, Vector3 position, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = MathEx.FromEuler(0, yaw, 0);
        var r = go.AddComponent<Renderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>Sways the liquid so the wobble can be seen moving.</summary>
    private sealed class DemoWobble : Component
    {
        /// <summary>
        /// Created on the first frame and reused, so the sway does not allocate a block every
        /// frame.
        /// </summary>
        private MaterialPropertyBlock? _block;

        protected override void OnFrame()
        {
            _block ??= new MaterialPropertyBlock();
            float t = Runtime.Time.Time;
            // Sway follows from the clock alone, with no state carried over. The different rates
            // (periods of about 2.03 and 2.73) keep the two axes from repeating in step.
            _block.SetFloat(ShaderProperty.WobbleX, 0.18f * MathF.Sin(t * 3.1f));
            _block.SetFloat(ShaderProperty.WobbleZ, 0.12f * MathF.Cos(t * 2.3f));
            // Relies on a Renderer on the same object, which Body adds before this component is
            // attached.
            GetComponent<Renderer>()!.SetPropertyBlock(_block);
        }
    }
}
