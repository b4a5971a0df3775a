/*
 * Checks what `Scene.Instantiate` does to a tree of objects: which references are redirected into
 * the copy, which values are duplicated, which stay shared, when `Awake` runs and where the copy
 * lands. `Holder` has one field for each kind of value a copier must handle, and `BuildTemplate`
 * fills them all with values that differ from the defaults, so a skipped field shows up. The tests
 * then compare the copy with the template, or alter one copy and look at the others.
 */
namespace SpiralSquad.Platform.Tests.Core;

public class InstantiateTests
{
    [Serializable]
    public class Settings
    {
        public float speed;
        public List<int> steps = new();
        /// <summary>
        /// Allows a record to refer to itself, which the copier must handle without endless
        /// recursion.
        /// </summary>
        public Settings? next;
    }

    public interface IMarker;

    public sealed class Marker : Behaviour, IMarker
    {
        public EventLog? log;

        protected override void Awake() => log?.Add(name);
    }

    public sealed class Holder : Behaviour
    {
        public Transform? child;
        public Marker? childMarker;
        public IMarker? childByInterface;
        public GameObject? self;
        public Marker? outside;
        public List<int> numbers = new();
        public List<Marker> markers = new();
        public int[] array = [];
        public Settings settings = new();
        public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        [SerializeField] int hidden;
        /// <summary>
        /// Private and without `[SerializeField]`, so copies are expected to hold 0 here, unlike
        /// `hidden` just above.
        /// </summary>
        int notCopied;

        public int Hidden { get => hidden; set => hidden = value; }
        public int NotCopied { get => notCopied; set => notCopied = value; }
    }

    /// <summary>
    /// Returns a `root` with one `child`, both kept out of the scene, plus an `outside` marker that
    /// lives in the scene. The holder refers to both sides, so one copy shows redirected and
    /// untouched references together.
    /// </summary>
    static (Holder template, Marker outside) BuildTemplate()
    {
        var scene = TestScenes.Create();
        var outside = scene.CreateObject("outside").AddComponent<Marker>();
        var holder = TestScenes.Template<Holder>("root");
        var child = new GameObject("child");
        var marker = child.AddComponent<Marker>();
        child.transform.SetParent(holder.transform, false);
        holder.child = child.transform;
        holder.childMarker = marker;
        holder.childByInterface = marker;
        holder.self = holder.gameObject;
        holder.outside = outside;
        holder.numbers = [1, 2, 3];
        // Mixes an inner and an outer reference in one list, so each element has to be decided on
        // its own.
        holder.markers = [marker, outside];
        holder.array = [4, 5];
        holder.settings = new Settings { speed = 2f, steps = [7] };
        // Closes a cycle: the record is its own `next`.
        holder.settings.next = holder.settings;
        holder.Hidden = 9;
        holder.NotCopied = 11;
        return (holder, outside);
    }

    [Fact]
    public void References_inside_the_template_point_into_the_copy_and_outside_ones_stay()
    {
        var (template, outside) = BuildTemplate();
        var copy = Scene.Current.Instantiate(template, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        var copyChild = copy.transform.GetChild(0);

        Assert.NotSame(template, copy);
        Assert.Same(copyChild, copy.child);
        Assert.Same(copyChild.gameObject.GetComponent<Marker>(), copy.childMarker);
        Assert.Same(copy.childMarker, copy.childByInterface);
        Assert.Same(copy.gameObject, copy.self);
        Assert.Same(outside, copy.outside);
        Assert.Equal([copy.childMarker!, outside], copy.markers);
        // The curve is the one reference-type value here that copy and template share, so changing
        // it through either would show in both.
        Assert.Same(template.curve, copy.curve);
        // The 9 in `hidden` arrives; the 11 in `notCopied` does not, leaving the default 0.
        Assert.Equal((9, 0), (copy.Hidden, copy.NotCopied));
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.transform.position);
        Assert.Same(copyChild, copy.transform.Find("child"));
        Assert.Null(copy.transform.Find("child/none"));
        // Each copied object knows the template object it came from, a copy of a copy too.
        var again = Scene.Current.Instantiate(copy);
        Assert.Same(template.gameObject, copy.gameObject.template);
        // The link skips the middle generation: it names the child of the first template, not the
        // child of `copy`.
        Assert.Same(template.child!.gameObject, again.transform.GetChild(0).gameObject.template);
        // Instantiating made no copy of this object, so it has no template.
        Assert.Null(outside.gameObject.template);
    }

    [Fact]
    public void Lists_arrays_and_serializable_records_are_copied_not_shared()
    {
        var (template, _) = BuildTemplate();
        var a = Scene.Current.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = Scene.Current.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Both copies exist before `a` is changed, so a list, array or record shared with either
        // the template or `b` would show the change below.
        a.numbers.Add(4);
        a.array[0] = 40;
        a.settings.speed = 5f;
        a.settings.steps.Add(8);

        Assert.NotSame(template.settings, a.settings);
        // The cycle closes inside the copy: `next` leads to the new record, not back to the
        // template's.
        Assert.Same(a.settings, a.settings.next);

        foreach (var other in new[] { template, b })
        {
            Assert.Equal([1, 2, 3], other.numbers);
            Assert.Equal([4, 5], other.array);
            Assert.Equal(2f, other.settings.speed);
            Assert.Equal([7], other.settings.steps);
        }
    }

    [Fact]
    public void Awake_runs_in_hierarchy_order_for_active_objects_only()
    {
        var scene = TestScenes.Create();
        var log = new EventLog();
        // Builds a node outside the scene. The copies log through this same `EventLog`, so the
        // reference must be carried over rather than duplicated.
        Marker Node(string name, Marker? parent, bool active = true)
        {
            var m = new GameObject(name).AddComponent<Marker>();
            m.log = log;
            m.gameObject.SetActive(active);
            if (parent is not null) m.transform.SetParent(parent.transform, false);
            return m;
        }
        var root = Node("root", null);
        var a = Node("a", root);
        Node("a1", a);
        Node("hidden", a, active: false);
        Node("b", root);

        var copy = scene.Instantiate(root, Vector3.Zero, Quaternion.Identity);
        // Parents come before children and a whole branch before the next sibling, so `a1`
        // precedes `b`. The inactive node is absent.
        Assert.Equal(["root", "a", "a1", "b"], log.Lines);

        Assert.Equal("a1", copy.transform.Find("a/a1")?.gameObject.name);
        // The path lookup also reaches an inactive object. Its postponed `Awake` runs during this
        // call, so its name is added last.
        copy.transform.Find("a/hidden")!.gameObject.SetActive(true);
        Assert.Equal(["root", "a", "a1", "b", "hidden"], log.Lines);
    }

    [Fact]
    public void A_copy_under_a_parent_lands_at_the_given_world_pose()
    {
        var scene = TestScenes.Create();
        var parent = scene.CreateObject("parent");
        // A moved and turned parent separates world from local pose. If the arguments were taken
        // as local, the copy would be shifted by 10 and face 135 degrees instead of 45.
        parent.transform.position = new Vector3(10f, 0f, 0f);
        parent.transform.rotation = MathX.Euler(0f, 90f, 0f);
        var template = TestScenes.Template<Marker>("bullet");

        var copy = scene.Instantiate(template, new Vector3(1f, 2f, 3f), MathX.Euler(0f, 45f, 0f), parent.transform);

        Assert.Same(parent.transform, copy.transform.parent);
        // Small tolerances absorb float rounding from converting the pose into the parent's space
        // and back.
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), copy.transform.position) < 1e-4f);
        Assert.True(MathX.Angle(MathX.Euler(0f, 45f, 0f), copy.transform.rotation) < 0.01f);
        // Copying into a scene must not pull the template in as well.
        Assert.Null(template.gameObject.scene);
    }
}
