/*
 * Drives small object trees through a HeadlessHost and checks path lookup, the order of life-cycle
 * moments, deferred destruction, cloning, scene loads and world positions. Life components write
 * their moments into the static Events list, so a test that reads the list clears it first and
 * then compares it after stepping whole frames. The other Behaviour classes act or take notes from
 * inside a frame, where the test method itself cannot look.
 */
using System.Numerics;
using Quillet.Platform;

namespace Quillet.Tests.Platform;

public class ObjectTreeTests
{
    /// <summary>
    /// Static, so entries outlive a test; without a Clear at the start, moments of an earlier test
    /// would show up in the comparison.
    /// </summary>
    private static readonly List<string> Events = new();

    /// <summary>Writes its moments to <see cref="Events"/> as "tag:moment".</summary>
    private sealed class Life : Behaviour
    {
        /// <summary>
        /// Awake already runs inside AddComponent, before the caller has the component in hand. The
        /// tag is therefore left here beforehand and picked up by the field initializer of Tag.
        /// </summary>
        public static string NextTag = "";
        public string Tag = NextTag;
        protected override void Awake() => Events.Add(Tag + ":Awake");
        protected override void OnEnable() => Events.Add(Tag + ":OnEnable");
        protected override void Start() => Events.Add(Tag + ":Start");
        protected override void Update() => Events.Add(Tag + ":Update");
        protected override void LateUpdate() => Events.Add(Tag + ":LateUpdate");
        protected override void OnDisable() => Events.Add(Tag + ":OnDisable");
        protected override void OnDestroy() => Events.Add(Tag + ":OnDestroy");
    }

    /// <summary>
    /// The tag must be set before AddComponent; set afterwards, the Awake and OnEnable entries
    /// would carry the tag of the previous Life.
    /// </summary>
    private static Life AddLife(SceneObject o, string tag)
    {
        Life.NextTag = tag;
        return o.AddComponent<Life>();
    }

    [Fact]
    public void Find_by_path_and_by_name_at_any_depth()
    {
        using var host = new HeadlessHost();
        var root = SceneObject.Create("root");
        var pros = SceneObject.Create("img_pros", root);
        var item = SceneObject.Create("item1", pros);
        var deep = SceneObject.Create("leaf", SceneObject.Create("x", item));
        Assert.Same(item, root.Find("img_pros/item1"));
        Assert.Same(deep, root.Find("img_pros/item1/x/leaf"));
        Assert.Null(root.Find("img_pros/item2"));
        // A path starts at the direct children, and item1 is a grandchild of root, so Find misses
        // it. FindDeep below looks at any depth by bare name.
        Assert.Null(root.Find("item1"));
        Assert.Same(deep, root.FindDeep("leaf"));
        Assert.Equal("root/img_pros/item1", item.Path);
    }

    [Fact]
    public void Moments_run_in_order_through_a_life()
    {
        using var host = new HeadlessHost();
        Events.Clear();
        var o = SceneObject.Create("o");
        AddLife(o, "a");
        // Awake and OnEnable happen during AddComponent, while Start waits for the first frame and
        // then comes just before the first Update.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Events);
        host.StepFrames(2);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate" }, Events);

        Events.Clear();
        o.SetActive(false);
        host.StepFrames(1);
        o.SetActive(true);
        host.StepFrames(1);
        // The hidden frame adds no Update, and showing the object again repeats neither Awake nor
        // Start.
        Assert.Equal(new[] { "a:OnDisable", "a:OnEnable", "a:Update", "a:LateUpdate" }, Events);

        Events.Clear();
        SceneObject.Destroy(o);
        Assert.Empty(Events); // deferred
        host.StepFrames(1);
        // An object destroyed between frames still gets one full Update and LateUpdate, and only
        // then OnDisable followed by OnDestroy.
        Assert.Equal(new[] { "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, Events);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void A_component_on_a_hidden_object_wakes_when_first_shown()
    {
        using var host = new HeadlessHost();
        Events.Clear();
        var parent = SceneObject.Create("parent");
        parent.SetActive(false);
        var child = SceneObject.Create("child", parent);
        // The child is active itself, but its parent is hidden, and that alone holds back even
        // Awake.
        AddLife(child, "c");
        host.StepFrames(1);
        Assert.Empty(Events);
        parent.SetActive(true);
        host.StepFrames(1);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:Update", "c:LateUpdate" }, Events);
    }

    private sealed class Destroyer : Behaviour
    {
        public SceneObject? Victim;
        public bool SawVictimAliveLater;
        protected override void Update()
        {
            if (Victim == null) return;
            SceneObject.Destroy(Victim);
        }
        protected override void LateUpdate()
        {
            // LateUpdate runs after the Update that called Destroy in the same frame, so the flag
            // is set only if the victim is still alive and can still be found under its parent at
            // that point.
            if (Victim != null && !Victim.IsDestroyed && Victim.Parent?.Find("victim") == Victim) SawVictimAliveLater = true;
        }
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_the_subtree()
    {
        using var host = new HeadlessHost();
        Events.Clear();
        var root = SceneObject.Create("root");
        var victim = SceneObject.Create("victim", root);
        var grandchild = SceneObject.Create("g", victim);
        AddLife(grandchild, "g");
        var d = root.AddComponent<Destroyer>();
        d.Victim = victim;
        host.StepFrames(1);
        Assert.True(d.SawVictimAliveLater);
        Assert.True(victim.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.Null(root.Find("victim"));
        // The grandchild goes down with its ancestor and must hear of it exactly once.
        Assert.Equal(1, Events.Count(e => e == "g:OnDestroy"));
    }

    /// <summary>
    /// Holds each kind of field that Clone has to treat: an object and a component inside the
    /// template, an object outside it, a list mixing both, and a plain value.
    /// </summary>
    private sealed class Refs : Behaviour
    {
        public SceneObject? Child;
        public Image? ChildImage;
        public SceneObject? Outside;
        public List<SceneObject> Items = new();
        public int Number;
    }

    [Fact]
    public void Clone_copies_the_tree_and_points_inner_references_at_the_copies()
    {
        using var host = new HeadlessHost();
        var outside = SceneObject.Create("outside");
        var template = SceneObject.Create("tile");
        template.LocalPosition = new Vector2(3, 4);
        template.SortingOrder = 2;
        var icon = SceneObject.Create("icon", template);
        var img = icon.AddComponent<Image>();
        img.Color = Color.Hex("#FF8800");
        var refs = template.AddComponent<Refs>();
        refs.Child = icon;
        refs.ChildImage = img;
        refs.Outside = outside;
        refs.Items.Add(icon);
        refs.Items.Add(outside);
        refs.Number = 42;

        var parent = SceneObject.Create("parent");
        var copy = SceneObject.Clone(template, parent);
        var cr = copy.GetComponent<Refs>()!;
        var cicon = copy.Find("icon")!;
        Assert.NotSame(icon, cicon);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector2(3, 4), copy.LocalPosition);
        Assert.Equal(2, copy.SortingOrder);
        Assert.Same(cicon, cr.Child);
        // A reference to a component is moved to the matching component on the copied object, not
        // just references to objects.
        Assert.Same(cicon.GetComponent<Image>(), cr.ChildImage);
        Assert.Equal(Color.Hex("#FF8800"), cr.ChildImage!.Color);
        Assert.Same(outside, cr.Outside);
        Assert.Equal(new[] { cicon, outside }, cr.Items);
        // The copy needs a list of its own; with a shared one, adding an item to the copy would
        // also change the template.
        Assert.NotSame(refs.Items, cr.Items);
        Assert.Equal(42, cr.Number);
        Assert.Same(icon, refs.Child); // the template is untouched
    }

    [Fact]
    public void Kept_objects_survive_a_scene_load_and_the_rest_is_destroyed()
    {
        using var host = new HeadlessHost();
        Events.Clear();
        host.Engine.Scenes.Register("A", _ => SceneObject.Create("fromA"));
        host.Engine.Scenes.Register("B", _ => SceneObject.Create("fromB"));
        host.Engine.Scenes.Load("A");
        var keeper = SceneObject.Create("keeper");
        var keptChild = SceneObject.Create("child", keeper);
        AddLife(keptChild, "kept");
        keptChild.DontDestroyOnLoad(); // marks the whole root
        // Created after the load and not by the scene's builder, yet it still goes when the next
        // scene is loaded.
        var local = SceneObject.Create("local");
        AddLife(local, "local");
        var fromA = host.Engine.Scenes.FindRoot("fromA")!;

        // Called between frames, the load takes effect at once: the checks below run without a
        // step. Inside a frame it is put off, as the next test shows.
        host.Engine.Scenes.Load("B");
        Assert.True(fromA.IsDestroyed);
        Assert.True(local.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, host.Engine.Scenes.FindRoot("keeper"));
        Assert.NotNull(host.Engine.Scenes.FindRoot("fromB"));
        Assert.Contains("local:OnDestroy", Events);
        Assert.DoesNotContain("kept:OnDestroy", Events);
        host.StepFrames(1);
        Assert.Contains("kept:Update", Events);
    }

    [Fact]
    public void Scene_load_asked_for_in_a_frame_happens_after_it()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("A", _ => SceneObject.Create("fromA"));
        host.Engine.Scenes.Register("B", _ => SceneObject.Create("fromB"));
        host.Engine.Scenes.Load("A");
        var loader = SceneObject.Create("loader").AddComponent<LoadOnUpdate>();
        host.StepFrames(1);
        Assert.True(loader.StillInAAfterLoadCall);
        Assert.Equal("B", host.Engine.Scenes.Active!.Name);
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        public bool StillInAAfterLoadCall;
        protected override void Update()
        {
            Engine.Instance.Scenes.Load("B");
            // Load has returned here, so A still being active and the owner still being alive show
            // that the switch was only noted for later.
            StillInAAfterLoadCall = Engine.Instance.Scenes.Active!.Name == "A" && !Owner.IsDestroyed;
        }
    }

    [Fact]
    public void World_positions_through_a_turned_scaled_parent()
    {
        using var host = new HeadlessHost();
        var parent = SceneObject.Create("p");
        parent.LocalPosition = new Vector2(100, 0);
        parent.LocalRotation = 90; // counter-clockwise
        parent.LocalScale = new Vector2(2, 2);
        var child = SceneObject.Create("c", parent);
        child.LocalPosition = new Vector2(10, 0);
        // The parent's scale comes first, then its turn, then its move: (10, 0) becomes (20, 0),
        // then (0, 20), then (100, 20).
        Assert.Equal(new Vector2(100, 20), child.Position, new Vector2Near(0.001f));
        child.Position = new Vector2(80, 0);
        // Setting the world position runs the same steps backwards: (80, 0) less (100, 0) is (-20,
        // 0), turned back by 90 degrees it is (0, 20), and halved it is (0, 10).
        Assert.Equal(new Vector2(0, 10), child.LocalPosition, new Vector2Near(0.001f));
        var other = SceneObject.Create("o");
        child.SetParent(other, keepWorldPosition: true);
        Assert.Equal(new Vector2(80, 0), child.Position, new Vector2Near(0.001f));
        // The new parent has no turn or scale, so the child has to take over the 90 degrees and
        // the factor 2 of the old one to look the same.
        Assert.Equal(90f, child.LocalRotation, 3);
        Assert.Equal(new Vector2(2, 2), child.LocalScale, new Vector2Near(0.001f));
    }
}
