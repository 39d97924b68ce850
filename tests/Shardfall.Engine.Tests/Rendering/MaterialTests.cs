/*
 * Checks where a renderer's values come from, when render objects are counted, and how gradients
 * and number labels behave. A renderer reads its property block first, then its material, and a
 * material falls back on the shader's defaults. The material tests begin with two renderers on one
 * shared material, so a change meant for one can be seen not to reach the other. The gradient
 * tests stand in a class of their own because one of them counts allocated bytes.
 */
using System.Numerics;
using Shardfall.Engine.Hosting;
using Shardfall.Engine.Rendering;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Rendering;

public class MaterialTests
{
    private static readonly Vector4 Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1), Green = new(0, 1, 0, 1);

    /// <summary>
    /// The caller takes over the host and must dispose it, which is why the tests bind it to a
    /// using variable.
    /// </summary>
    private static (HeadlessHost Host, Renderer A, Renderer B, Material Shared) TwoRenderersSharingOneMaterial()
    {
        var host = new HeadlessHost();
        host.Runtime.RethrowExceptions = true;
        var shared = new Material(ShaderKind.Toon) { Color = Red };
        Renderer Make(string name)
        {
            var r = new GameObject(name).AddComponent<Renderer>();
            r.Mesh = MeshFactory.Box(1, 1, 1);
            r.SharedMaterial = shared;
            return r;
        }
        return (host, Make("a"), Make("b"), shared);
    }

    [Fact]
    public void APropertyBlockBeatsTheSharedMaterialForItsRendererOnly()
    {
        var (host, a, b, shared) = TwoRenderersSharingOneMaterial();
        using var _ = host;
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Blue);
        a.SetPropertyBlock(block);

        Assert.Equal(Blue, a.GetValue("_Color"));
        Assert.Equal(Red, b.GetValue("_Color"));
        Assert.Equal(Red, shared.Color);

        shared.SetFloat("_FillAmount", 0.25f);           // not in the block: the material shows through
        Assert.Equal(0.25f, a.GetValue("_FillAmount").X);
        // Takes effect without a second SetPropertyBlock, and the red of the shared material shows
        // again.
        block.Remove("_Color");
        Assert.Equal(Red, a.GetValue("_Color"));
    }

    [Fact]
    public void ReadingMaterialGivesTheRendererItsOwnCopyAndLeavesTheSharedOneAlone()
    {
        var (host, a, b, shared) = TwoRenderersSharingOneMaterial();
        using var _ = host;
        // Must come before the first read of Material, since that read is what makes the copy.
        Assert.False(a.HasOwnMaterial);
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);                   // copied once, on first use
        Assert.Same(own, a.SharedMaterial);
        own.Color = Green;

        Assert.Equal(Green, a.GetValue(ShaderProperty.Color));
        Assert.Equal(Red, b.GetValue(ShaderProperty.Color));
        Assert.Equal(Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        shared.Color = Blue;                            // the shared one still drives the others
        Assert.Equal(Blue, b.GetValue(ShaderProperty.Color));
        Assert.Equal(Green, a.GetValue(ShaderProperty.Color));
    }

    /// <summary>
    /// HasProperty tells whether a value was set, while the getters answer either way. The lower
    /// bound of 0.01 makes sure that an unset liquid is not empty.
    /// </summary>
    [Fact]
    public void UnsetPropertiesReadTheShaderDefaults()
    {
        var liquid = new Material(ShaderKind.Liquid);
        Assert.False(liquid.HasProperty("_FillAmount"));
        Assert.InRange(liquid.GetFloat("_FillAmount"), 0.01f, 1f);
        Assert.Equal(Vector4.One, new Material(ShaderKind.Glass).GetColor("_Tint"));
        Assert.Equal(0f, new Material(ShaderKind.Toon).GetFloat("_WobbleX"));
    }

    [Fact]
    public void RenderersLabelsAndSpritesAreListedOnlyWhileActive()
    {
        using var host = new HeadlessHost();
        host.Runtime.RethrowExceptions = true;
        var world = RenderWorld.Of(host.Runtime);
        var objects = new List<GameObject>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject($"o{i}");
            go.AddComponent<Renderer>();
            go.AddComponent<WorldTextLabel>();
            go.AddComponent<WorldSprite>();
            objects.Add(go);
        }
        Assert.Equal(3, world.RendererCount);
        Assert.Equal(3, world.LabelCount);
        Assert.Equal(3, world.SpriteCount);

        // Three ways out of the lists: an inactive object and a destroyed one lose all their
        // entries, while a disabled renderer loses just its own. That leaves no renderers, but one
        // label and one sprite, both on the third object.
        objects[0].SetActive(false);
        GameObject.Destroy(objects[1]);
        objects[2].GetComponent<Renderer>()!.Enabled = false;
        // The counts are read after a step, so the test does not ask Destroy to act at once.
        host.Step();
        Assert.Equal(0, world.RendererCount);
        Assert.Equal(1, world.LabelCount);
        Assert.Equal(1, world.SpriteCount);

        // No step follows here: an object made active again must be counted immediately.
        objects[0].SetActive(true);
        Assert.Equal(1, world.RendererCount);
        Assert.Equal(2, world.LabelCount);
    }
}

// It counts the bytes its thread allocates, a count that came out a few KB high now and then with other tests running
// beside it in the process: it runs alone.
[Collection("Shares the process")]
public class GradientTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f)]   // before the first key: the first colour
    [InlineData(0.25f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.625f, 0.25f, 0.75f)]
    [InlineData(0.75f, 0f, 1f)]
    [InlineData(2f, 0f, 1f)]    // after the last key: the last colour
    public void EvaluateBlendsBetweenNeighbouringKeys(float t, float red, float blue)
    {
        // The keys must be sorted before blending. At 0.625 the way between them is (0.625 - 0.25)
        // / 0.5 = 0.75, which gives 0.25 red and 0.75 blue.
        var g = new Gradient((0.75f, new Vector4(0, 0, 1, 1)), (0.25f, new Vector4(1, 0, 0, 1))); // keys in any order
        var c = g.Evaluate(t);
        Assert.Equal(red, c.X, 4);
        Assert.Equal(blue, c.Z, 4);
    }

    [Fact]
    public void AFixedGradientStepsAndALabelNumberAllocatesNothing()
    {
        // A fixed gradient holds a key's colour until the next key, and that key's own time
        // already belongs to it: 0.49 gives the first colour, 0.5 the second.
        var g = new Gradient((0f, Vector4.Zero), (0.5f, Vector4.One)) { Fixed = true };
        Assert.Equal(Vector4.Zero, g.Evaluate(0.49f));
        Assert.Equal(Vector4.One, g.Evaluate(0.5f));

        using var host = new HeadlessHost();
        var label = new GameObject("damage").AddComponent<WorldTextLabel>();
        // A first call outside the count takes the one-time costs. Its text, "-12!", is as long as
        // the longest in the loop, "x-99".
        label.SetNumber(-12, "", "!");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) label.SetNumber(-i, "x".AsSpan());
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Read after the bytes are compared, since making a string here would add to the count.
        Assert.Equal("x-99", label.Text);
    }
}
