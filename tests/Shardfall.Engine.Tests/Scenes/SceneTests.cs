/*
 * Covers cloning of object trees, loading and unloading of scenes, objects that outlive their
 * scene, and the arithmetic of transforms. Each test makes its own host first, since objects,
 * searches and scenes work on that host's runtime; the Euler test needs none. Scenes are
 * registered as builder callbacks, and a load by name or index runs them. Asynchronous requests
 * finish only during a later host step, so those tests look at the operation before and after
 * stepping.
 */
using System.Numerics;
using Shardfall.Engine.Scenes;

namespace Shardfall.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Has a field for each kind of value a clone must treat differently: references inside and
    /// outside the tree, a list, an array and a plain number.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Child;
        public Holder? Peer;
        public Transform? Anchor;
        public GameObject? Outside;
        public List<Component> Parts = new();
        public int[] Numbers = { 1, 2 };
        public int Value;
        public bool CreatedWithPeerSet;
        /// <summary>
        /// Records whether the clone's references were already set when its creation hook ran.
        /// </summary>
        protected internal override void OnCreate() => CreatedWithPeerSet = Peer != null;
    }

    private sealed class Service : Component;

    [Fact]
    public void CloneCopiesFieldsAndRemapsReferencesInsideTheTree()
    {
        using var host = TestHost.Create();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("item");
        var child = GameObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var a = template.AddComponent<Holder>();
        var b = child.AddComponent<Holder>();
        // The two holders point at each other, and the list holds its own owner, so the copying
        // must cope with cycles.
        a.Child = child; a.Peer = b; a.Anchor = child.Transform; a.Outside = outside; a.Value = 7;
        a.Parts.Add(b); a.Parts.Add(a);
        b.Peer = a;
        Assert.Null(GameObject.FindFirstObjectByType<Holder>()); // templates never run

        // The position is meant for the root of the clone alone; the child keeps its local offset.
        var clone = GameObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var ca = clone.GetComponent<Holder>()!;
        var cb = clone.Transform.GetChild(0).GameObject.GetComponent<Holder>()!;
        Assert.NotSame(a, ca);
        // References to things within the template must lead to their copies; one left pointing at
        // the template would tie the clone to an object that never runs.
        Assert.Same(clone.Transform.GetChild(0).GameObject, ca.Child);
        Assert.Same(cb, ca.Peer);
        Assert.Same(ca, cb.Peer);
        Assert.Same(cb.Transform, ca.Anchor);
        // What lies outside the tree is not copied, so the clone shares it.
        Assert.Same(outside, ca.Outside);
        Assert.Equal(new Component[] { cb, ca }, ca.Parts);
        // Containers must be new ones, or a change to the clone's list or array would alter the
        // template too.
        Assert.NotSame(a.Parts, ca.Parts);
        Assert.NotSame(a.Numbers, ca.Numbers);
        Assert.Equal(7, ca.Value);
        Assert.True(ca.CreatedWithPeerSet); // creation runs after every field is in place
        // The clone's root at (5, 0, 0) plus the child's local (0, 1, 0).
        Assert.Equal(new Vector3(5, 1, 0), cb.Transform.Position);
        Assert.Same(ca, GameObject.FindFirstObjectByType<Holder>());
    }

    [Fact]
    public void FindAcrossAdditiveLoadAndPersistence()
    {
        using var host = TestHost.Create();
        var scenes = host.Runtime.Scenes;
        scenes.Register("Boot", s => new GameObject("service").AddComponent<Service>());
        scenes.Register("Game", s => new GameObject("level"));
        scenes.Register("Extra", s => new GameObject("extra"));

        scenes.LoadScene("Boot");
        var service = GameObject.FindFirstObjectByType<Service>()!;
        // Must come before the next load, which replaces "Boot" and would take the service with
        // it.
        GameObject.DontDestroyOnLoad(service.GameObject);

        var op = scenes.LoadSceneAsync("Game");
        // The request only queues the work; the step below carries it out.
        Assert.False(op.IsDone);
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("Game", scenes.ActiveScene.Name);
        Assert.Null(scenes.GetSceneByName("Boot"));
        Assert.True(service.IsAlive);

        var extra = scenes.LoadSceneAsync("Extra", LoadSceneMode.Additive);
        host.Step();
        // An additive load keeps "Game" loaded and active. The persistent service's own place is
        // not counted among the loaded scenes.
        Assert.Equal(2, scenes.LoadedScenes.Count);
        Assert.Equal("Game", scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("extra"));
        Assert.Same(service, GameObject.FindFirstObjectByType<Service>());

        // A completion handler attached after the load finished still runs.
        bool late = false;
        extra.Completed += _ => late = true;
        Assert.True(late);

        var unload = scenes.UnloadSceneAsync("Extra");
        host.Step();
        Assert.True(unload.IsDone);
        Assert.Null(GameObject.Find("extra"));
        Assert.NotNull(GameObject.Find("level"));
    }

    [Fact]
    public void AnObjectABuilderPutsUnderAPersistentObjectRuns()
    {
        using var host = TestHost.Create();
        var service = new GameObject("service");
        GameObject.DontDestroyOnLoad(service);
        Probe? panel = null;
        host.Runtime.Scenes.Register("Game", _ =>
        {
            // The panel leaves the scene being built for a parent outside it, before its component
            // is added; the load must still bring it to life.
            var go = new GameObject("panel");
            go.Transform.SetParent(service.Transform);
            panel = go.AddComponent<Probe>();
        });
        host.Runtime.Scenes.LoadScene("Game");
        Assert.True(panel!.IsActiveAndEnabled);
    }

    [Fact]
    public void ObjectsOfABuiltSceneFindEachOtherInTheirCreationStep()
    {
        using var host = TestHost.Create();
        Service? seen = null;
        host.Runtime.Scenes.Register("Game", s =>
        {
            // "a" is made before "b", yet its hook must find b's service. That works only if the
            // hooks wait until the builder has returned.
            new GameObject("a").AddComponent<Probe>().OnCreated = () => seen = GameObject.FindFirstObjectByType<Service>();
            new GameObject("b").AddComponent<Service>();
        });
        // Index 0 is the first scene registered.
        host.Runtime.Scenes.LoadScene(0);
        Assert.NotNull(seen);
    }

    private sealed class Probe : Component
    {
        public Action? OnCreated;
        protected internal override void OnCreate() => OnCreated?.Invoke();
    }

    [Fact]
    public void TransformKeepsWorldPlacementWhenReparented()
    {
        using var host = TestHost.Create();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 2, 5);
        // Without a second argument the child stays where it is in the world, and its local values
        // are worked out anew.
        child.Transform.SetParent(parent.Transform);
        AssertClose(new Vector3(1, 2, 5), child.Transform.Position);
        AssertClose(new Vector3(-1, 0, 0), child.Transform.LocalPosition); // 2 units of +Z are -1 local X at 90° yaw and scale 2
        parent.Transform.Position += new Vector3(0, 1, 0);
        AssertClose(new Vector3(1, 3, 5), child.Transform.Position);
        AssertClose(new Vector3(1, 0, 0), child.Transform.Right); // the child kept its world rotation
        // The parent's right differs from the child's, which proves that the child's unturned axis
        // above was not simply inherited.
        AssertClose(new Vector3(0, 0, -1), parent.Transform.Right);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 10, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        // Rotations are compared, not angles, since different angle triples can describe the same
        // rotation.
        var q = MathEx.FromEuler(x, y, z);
        var back = MathEx.FromEuler(MathEx.ToEuler(q));
        Assert.True(MathEx.Angle(q, back) < 0.05f, $"{MathEx.ToEuler(q)}");
        // Yaw alone turns forward towards +X.
        AssertClose(new Vector3(1, 0, 0), MathEx.Rotate(MathEx.FromEuler(0, 90, 0), MathEx.Forward));
    }

    /// <summary>
    /// Rotations and scales pass through single-precision arithmetic, so exact equality would be
    /// too strict.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
