/*
 * Tests what GameObject.Instantiate copies, redirects, shares or leaves out. Template builds an
 * object kept out of the scene, whose Holder has fields of many kinds and references both into its
 * own tree and to an object outside it. The tests copy it and compare the copy with the template,
 * or run frames on the host to see which life cycle methods are called. The last test copies a
 * live object instead and reads the calls from Probe's log.
 */
using Tessera.Engine;

namespace Tessera.Engine.Tests;

public class CloneTests
{
    private readonly HeadlessHost host = new();

    /// <summary>Fields of every kind the copy treats differently.</summary>
    public sealed class Holder : Component
    {
        public GameObject? inner;
        public Image? innerImage;
        public GameObject? outside;
        public List<GameObject> nodes = [];
        public GameObject[] nodeArray = [];
        public List<int> numbers = [];
        public int number;
        public string label = "";
        /// <summary>
        /// A property with a private setter, so the copy has to deal with its backing field as well
        /// as with plain fields.
        /// </summary>
        public UiEvent changed { get; private set; } = new();
        public Action? callback;
        /// <summary>
        /// Not duplicated: template and copies hold the same dictionary, so an entry added through
        /// one is seen by the others.
        /// </summary>
        public Dictionary<string, int> shared = [];
        /// <summary>
        /// clonedFrom stays -1 until OnCloned runs, and then holds the number of the component that
        /// was copied.
        /// </summary>
        public int awakeCount, updates, clonedFrom = -1;

        protected override void Awake() => awakeCount++;

        protected override void Update() => updates++;

        protected override void OnCloned(Component source) => clonedFrom = ((Holder)source).number;
    }

    /// <summary>
    /// inner is a child of the template and outside is not. A copy must point to its own inner but
    /// keep the same outside, and nodes holds both to test this within one list.
    /// </summary>
    private static (GameObject template, Holder holder, GameObject outside) Template()
    {
        var outside = new GameObject("outside");
        GameObject template = GameObject.CreateTemplate("Hai");
        template.localPosition = new Vector2(5, 6);
        template.size = new Vector2(40, 50);
        var inner = new GameObject("Selection", template);
        Image innerImage = inner.AddComponent<Image>();
        innerImage.color = Color.FromHex("#F2C14E");
        Holder holder = template.AddComponent<Holder>();
        holder.inner = inner;
        holder.innerImage = innerImage;
        holder.outside = outside;
        holder.nodes.Add(inner);
        holder.nodes.Add(outside);
        holder.nodeArray = [inner];
        holder.numbers.Add(1);
        holder.number = 3;
        holder.label = "three";
        holder.changed.AddListener(() => { });
        holder.callback = () => { };
        return (template, holder, outside);
    }

    [Fact]
    public void ATemplateKeptOffSceneNeverWakesUpdatesOrIsFound()
    {
        (GameObject template, Holder holder, _) = Template();

        host.RunFrames(3);

        Assert.Equal((0, 0), (holder.awakeCount, holder.updates));
        Assert.False(template.activeInHierarchy);
        Assert.Null(GameObject.Find("Hai"));
        // Even a search that includes inactive objects finds nothing, so the template is missing
        // from the scene and not merely inactive. Searching from the template itself still works.
        Assert.Empty(host.World.FindAll<Holder>(includeInactive: true));
        Assert.Same(holder.innerImage, template.GetComponentInChildren<Image>());
    }

    [Fact]
    public void ACopyHasTheTemplatesValuesAndReferencesIntoItsOwnTree()
    {
        (GameObject template, Holder holder, GameObject outside) = Template();
        var parent = new GameObject("Board");

        GameObject copy = GameObject.Instantiate(template, parent);
        var copied = copy.GetComponent<Holder>()!;

        Assert.Same(parent, copy.parent);
        Assert.Equal(("Hai", new Vector2(5, 6), new Vector2(40, 50)), (copy.name, copy.localPosition, copy.size));
        // clonedFrom is 3, the template's number, which shows that OnCloned was given the source
        // component.
        Assert.Equal((3, "three", 3), (copied.number, copied.label, copied.clonedFrom));
        GameObject innerCopy = copy.FindChild("Selection")!;
        Assert.NotSame(holder.inner, innerCopy);
        Assert.Same(innerCopy, copied.inner);
        Assert.Same(innerCopy.GetComponent<Image>(), copied.innerImage);
        Assert.Equal(Color.FromHex("#F2C14E"), copied.innerImage!.color);
        Assert.Same(outside, copied.outside);
        // Redirecting works per element: the entry inside the tree is replaced, the one outside it
        // is kept.
        Assert.Equal([innerCopy, outside], copied.nodes);
        Assert.Equal([innerCopy], copied.nodeArray);
        Assert.Same(copied.gameObject, copy);
        Assert.Same(holder.shared, copied.shared);
    }

    [Fact]
    public void ChangingACopyLeavesTheTemplateAndOtherCopiesAlone()
    {
        (GameObject template, Holder holder, _) = Template();
        GameObject first = GameObject.Instantiate(template);
        GameObject second = GameObject.Instantiate(template);
        var copied = first.GetComponent<Holder>()!;

        // These changes touch a value, both lists, the array, a child's component and the tree
        // itself; a collection shared by mistake would show up in the template or in second.
        first.localPosition = new Vector2(100, 100);
        copied.numbers.Add(2);
        copied.nodes.Clear();
        copied.nodeArray[0] = first;
        copied.innerImage!.color = Color.Black;
        new GameObject("extra", first);
        first.FindChild("Selection")!.SetActive(false);

        Assert.Equal(new Vector2(5, 6), template.localPosition);
        Assert.Equal([1], holder.numbers);
        Assert.Equal(2, holder.nodes.Count);
        Assert.Same(holder.inner, holder.nodeArray[0]);
        Assert.Equal(Color.FromHex("#F2C14E"), holder.innerImage!.color);
        Assert.Equal(1, template.childCount);
        Assert.True(template.FindChild("Selection")!.activeSelf);
        Assert.Equal(Color.FromHex("#F2C14E"), second.GetComponentInChildren<Image>()!.color);
        Assert.Equal(1, second.childCount);
    }

    [Fact]
    public void ACopyStartsWithoutTheTemplatesListenersAndDelegates()
    {
        (GameObject template, Holder holder, _) = Template();

        var copied = GameObject.Instantiate(template).GetComponent<Holder>()!;

        // The copy gets an empty event of its own. Sharing the template's would let a listener
        // added to one copy fire for the others.
        Assert.Equal(0, copied.changed.listenerCount);
        Assert.NotSame(holder.changed, copied.changed);
        Assert.Null(copied.callback);
        Assert.Equal(1, holder.changed.listenerCount);
    }

    [Fact]
    public void ACopyWakesOnceInTheSceneAndAnInactiveTemplateGivesInactiveCopies()
    {
        (GameObject template, _, _) = Template();

        // The template counts as active itself although it is outside the scene, so its copy wakes
        // at once and is updated in both frames.
        var active = GameObject.Instantiate(template).GetComponent<Holder>()!;
        // Changes only copies made from now on; the one above stays active.
        template.SetActive(false);
        var inactive = GameObject.Instantiate(template).GetComponent<Holder>()!;
        host.RunFrames(2);

        Assert.Equal((1, 2), (active.awakeCount, active.updates));
        Assert.Equal((0, 0), (inactive.awakeCount, inactive.updates));
        Assert.False(inactive.gameObject.activeSelf);
        // Waking happens within SetActive, with no frame run in between.
        inactive.gameObject.SetActive(true);
        Assert.Equal(1, inactive.awakeCount);
        Assert.Same(SceneManager.GetActiveScene(), active.gameObject.scene);
    }

    [Fact]
    public void InstantiatingAComponentReturnsTheCopysComponent()
    {
        (_, Holder holder, _) = Template();

        // Copies the whole object that holds the component and returns the matching component of
        // the copy. Awake has already run when the call returns.
        Holder copied = GameObject.Instantiate(holder);

        Assert.NotSame(holder, copied);
        Assert.Equal("Hai", copied.gameObject.name);
        Assert.NotSame(holder.gameObject, copied.gameObject);
        Assert.Equal(1, copied.awakeCount);
    }

    [Fact]
    public void ALiveObjectCanBeCopiedAndItsCopyDoesNotInheritItsLifeCycleState()
    {
        var original = new GameObject("live");
        Probe probe = original.AddComponent<Probe>();
        host.RunFrames(1);
        // Started after the original's first frame, so its own Awake, OnEnable and Start are not
        // in this log.
        List<string> log = Probe.StartLog();

        GameObject copy = GameObject.Instantiate(original);
        host.RunFrames(1);

        Assert.NotSame(probe, copy.GetComponent<Probe>());
        // The copy keeps the name, so both objects log as live. Awake, OnEnable and Start come
        // from the copy alone; then both are updated before either gets its LateUpdate.
        Assert.Equal(["live.Awake", "live.OnEnable", "live.Start", "live.Update", "live.Update", "live.LateUpdate", "live.LateUpdate"], log);
    }
}
