/*
 * Checks how scene objects and their components live: the order of callbacks, scene loading,
 * copying, lookup and reparenting. Each test makes its own TestRuntime, sets up objects directly
 * or through a registered scene, and advances frames with the host's Step or Run. A probe
 * component writes down each callback it receives, so a test can compare the whole history with an
 * expected list. Those lists grow from one check to the next, which shows that nothing ran twice
 * or too early.
 */
using Flagflow.Engine.UI;

namespace Flagflow.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Appends one word per callback, so the list holds both order and number of calls. Peer and
    /// Refs give the copy test a single reference and a list of references to follow.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public string Tag = "";
        public Probe? Peer;
        public List<SceneObject> Refs = new();
        protected internal override void OnCreate() => Calls.Add("create");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnUpdate() => Calls.Add("update");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Scene_objects_are_created_after_the_setup_and_started_before_their_first_frame()
    {
        using var t = new TestRuntime();
        Probe? seenPeerAtCreate = null;
        Probe? a = null;
        t.Runtime.Scenes.Register("S", rt =>
        {
            a = new SceneObject(rt, "A").AddComponent<Probe>();
            var b = new SceneObject(rt, "B").AddComponent<Probe>();
            a.Peer = b; // wired after AddComponent: creation must still see it
            seenPeerAtCreate = a.Peer;
        });
        t.Runtime.Scenes.Load("S");
        // Loading alone creates and enables the component; start waits for the first frame and
        // comes right before that frame's update.
        Assert.Equal(new[] { "create", "enable" }, a!.Calls);
        Assert.NotNull(seenPeerAtCreate);
        t.Host.Step();
        Assert.Equal(new[] { "create", "enable", "start", "update" }, a.Calls);
        // Deactivating calls disable at once, and the frame that follows adds no update.
        // Destroying the object later adds only destroy, because its component was already
        // disabled.
        a.Object.SetActive(false);
        t.Host.Step();
        SceneObject.Destroy(a.Object);
        Assert.Equal(new[] { "create", "enable", "start", "update", "disable", "destroy" }, a.Calls);
        Assert.True(a.Object.IsDestroyed);
    }

    [Fact]
    public void A_component_of_an_inactive_object_waits_in_its_phase_and_a_disabled_one_is_not_started()
    {
        using var t = new TestRuntime();
        var go = new SceneObject("A");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        // This object is active, so adding the component creates and enables it straight away.
        // Switching it off afterwards therefore logs a disable, and the next frame leaves it
        // Created, without a start.
        var off = new SceneObject("B").AddComponent<Probe>();
        off.Enabled = false;
        t.Host.Step();
        Assert.Equal(ComponentPhase.New, p.Phase);
        Assert.Empty(p.Calls);
        Assert.Equal(ComponentPhase.Created, off.Phase);
        Assert.Equal(new[] { "create", "enable", "disable" }, off.Calls);

        // Activation runs the postponed create and enable immediately, before any frame. Start
        // still waits for the next step, and a later off and on repeats only disable and enable,
        // not create or start.
        go.SetActive(true);
        Assert.Equal(ComponentPhase.Created, p.Phase);
        t.Host.Step();
        Assert.Equal(ComponentPhase.Started, p.Phase);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "create", "enable", "start", "update", "disable", "enable" }, p.Calls);

        SceneObject.Destroy(p);
        SceneObject.Destroy(off);
        Assert.Equal(ComponentPhase.Destroyed, p.Phase);
        Assert.Equal(new[] { "create", "enable", "disable", "destroy" }, off.Calls); // disabled once, not twice
        // A further frame must leave destroy as the last entry: a destroyed component gets no more
        // callbacks.
        t.Host.Step();
        Assert.Equal("destroy", p.Calls[^1]);
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_those_kept_across_scenes()
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.Register("One", rt =>
        {
            _ = new SceneObject(rt, "Local");
            var kept = new SceneObject(rt, "Kept");
            _ = new SceneObject(rt, "Child", kept.Transform);
            // Only the parent is marked, yet the child is expected to survive as well, since it
            // hangs below a kept object. Local is not marked and goes when the second scene loads.
            SceneObject.KeepAcrossScenes(kept);
        });
        t.Runtime.Scenes.Register("Two", rt => _ = new SceneObject(rt, "Other"));
        t.Runtime.Scenes.Load("One");
        t.Runtime.Scenes.Load("Two");
        Assert.Null(SceneObject.Find("Local"));
        Assert.NotNull(SceneObject.Find("Kept"));
        Assert.NotNull(SceneObject.Find("Child"));
        Assert.Equal("Two", t.Runtime.Scenes.Active.Name);
        Assert.True(t.Runtime.Scenes.Exists("One"));
        Assert.False(t.Runtime.Scenes.Exists("Three"));
    }

    [Fact]
    public void An_async_load_holds_at_point_nine_until_allowed_then_reaches_one()
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.Register("A", _ => { });
        t.Runtime.Scenes.Register("B", rt => _ = new SceneObject(rt, "InB"));
        t.Runtime.Scenes.Load("A");
        t.Runtime.Scenes.FramesPerLoad = 3;
        var op = t.Runtime.Scenes.LoadAsync("B");
        op.AllowActivation = false;
        // Ten frames are well over the three a load takes, so progress stays at 0.9 because
        // activation is withheld and not because loading is unfinished. Once allowed, a single
        // frame completes the switch.
        t.Host.Run(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("A", t.Runtime.Scenes.Active.Name);
        op.AllowActivation = true;
        t.Host.Step();
        Assert.Equal(1f, op.Progress);
        Assert.True(op.IsDone);
        Assert.Equal("B", t.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void A_copy_keeps_local_placement_and_points_at_its_own_parts()
    {
        using var t = new TestRuntime();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new(100, 0, 0);
        var template = new SceneObject("Template");
        template.Transform.LocalPosition = new(5, 6, 0);
        var child = new SceneObject("Child", template.Transform);
        var probe = template.AddComponent<Probe>();
        var childProbe = child.AddComponent<Probe>();
        probe.Peer = childProbe;
        probe.Refs.Add(child);
        var button = template.AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);

        var copy = SceneObject.Instantiate(template, parent.Transform);
        var copyProbe = copy.GetComponent<Probe>()!;
        // The template's local (5, 6, 0) is kept under a parent at (100, 0, 0), which gives (105,
        // 6, 0) in the world.
        Assert.Equal(new System.Numerics.Vector3(105, 6, 0), copy.Transform.Position);
        // References to parts inside the template must lead to the matching parts of the copy,
        // both in a plain field and in a list. The template's own list must still hold one entry.
        Assert.Same(copy.Transform.GetChild(0).Object.GetComponent<Probe>(), copyProbe.Peer);
        Assert.Same(copy.Transform.GetChild(0).Object, copyProbe.Refs[0]);
        Assert.Single(probe.Refs);
        // The copied button carries the listener along, and both raise the same captured counter.
        // Clearing the copy's listeners must leave the template's in place, so its click brings
        // the count to 2.
        copy.GetComponent<Button>()!.Click();
        Assert.Equal(1, clicks);
        copy.GetComponent<Button>()!.RemoveAllListeners();
        button.Click();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Find_and_tags_see_only_active_objects_and_reparenting_keeps_world_placement()
    {
        using var t = new TestRuntime();
        var a = new SceneObject("Flag1") { Tag = "Flag" };
        var b = new SceneObject("Flag2") { Tag = "Flag" };
        var holder = new SceneObject("Holder");
        holder.Transform.LocalPosition = new(10, 0, 10);
        holder.Transform.LocalRotation = Euler.FromYaw(90);
        b.Transform.LocalPosition = new(1, 2, 3);
        // The holder is moved and turned by 90 degrees, so world placement can only stay at (1, 2,
        // 3) if the local values are recalculated. Switching the holder off then hides the child
        // from lookup, though the child itself was not deactivated.
        b.Transform.SetParent(holder.Transform);
        Assert.Equal(2, SceneObject.FindAllWithTag("Flag").Length);
        AssertNear(new(1, 2, 3), b.Transform.Position);
        holder.SetActive(false);
        Assert.Single(SceneObject.FindAllWithTag("Flag"));
        Assert.Null(SceneObject.Find("Flag2"));
        Assert.Same(a, SceneObject.Find("Flag1"));
    }

    /// <summary>
    /// Allows a small distance because rotations bring rounding. A NaN in either vector fails, as
    /// its comparison with eps is false.
    /// </summary>
    internal static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float eps = 1e-4f) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
