/*
 * Checks how scenes are registered, loaded and searched. The constructor registers three scenes,
 * each building one object with a Probe, and a Probe writes its lifecycle calls to a shared log.
 * SceneManager.LoadScene only asks for a load; the change happens when the host runs its next
 * frame, while an asynchronous load takes one frame more and can be held back. Tests therefore
 * ask, run frames and compare the active scene, the frame number or the log.
 */
using System.Collections;
using Tessera.Engine;

namespace Tessera.Engine.Tests;

public class SceneTests
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Probes are never handed this list, yet their calls end up in it as "object.Method", in the
    /// order they happen.
    /// </summary>
    private readonly List<string> log = Probe.StartLog();

    /// <summary>
    /// Runs before each test case, after the field initialisers, so the host exists by the time the
    /// scenes are registered.
    /// </summary>
    public SceneTests()
    {
        SceneManager.Register("Boot", 0, _ => new GameObject("boot").AddComponent<Probe>());
        SceneManager.Register("Title", 1, _ => new GameObject("title").AddComponent<Probe>());
        SceneManager.Register("Game", 2, _ => new GameObject("game").AddComponent<Probe>());
    }

    [Fact]
    public void LoadingDestroysTheOldSceneExceptKeptObjectsAndBuildsTheNewOneBeforeTheNextUpdate()
    {
        host.LoadScene("Boot");
        var kept = new GameObject("kept");
        kept.AddComponent<Probe>();
        GameObject.DontDestroyOnLoad(kept);
        Scene boot = SceneManager.GetActiveScene();
        var loaded = new List<Scene>();
        // Subscribed after Boot has loaded, so only the load of Title is recorded.
        SceneManager.sceneLoaded += loaded.Add;
        // Gets the first-frame calls of the kept object out of the way; the log is then cleared
        // and holds only what the load causes.
        host.RunFrames(1);
        log.Clear();

        SceneManager.LoadScene("Title");
        // Asking changes nothing yet: Boot stays active until a frame runs.
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        host.RunFrames(1);

        // The old scene is torn down first, then the new one is built, and it gets its Start and
        // Update within the same frame. Its objects update ahead of the kept one, although that is
        // older.
        Assert.Equal(
            ["boot.OnDisable", "boot.OnDestroy", "title.Awake", "title.OnEnable", "title.Start", "title.Update", "kept.Update",
                "title.LateUpdate", "kept.LateUpdate"],
            log);
        Scene title = SceneManager.GetActiveScene();
        Assert.Equal(("Title", 1), (title.name, title.buildIndex));
        Assert.Equal([title], loaded);
        // A Scene held from before the load can still be asked, and reports itself unloaded and
        // empty.
        Assert.False(boot.isLoaded);
        Assert.Empty(boot.GetRootGameObjects());
        Assert.Equal(["title"], title.GetRootGameObjects().Select(o => o.name));
        Assert.Same(kept, GameObject.Find("kept"));
        Assert.True(kept.activeInHierarchy);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void AnAsynchronousLoadCompletesAFrameAfterASynchronousOneWould(bool async, int framesLater)
    {
        host.LoadScene("Boot");
        AsyncOperation? operation = null;
        Probe boot = host.World.FindAll<Probe>()[0];
        // The request is made from Update in the next frame, so the count of frames starts there.
        int askedIn = Time.frameCount + 1;
        boot.onUpdate = () =>
        {
            if (Time.frameCount == askedIn)
            {
                operation = async ? SceneManager.LoadSceneAsync("Game") : null;
                if (!async)
                {
                    SceneManager.LoadScene("Game");
                }
            }
        };
        var progress = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            host.RunFrames(1);
            // The synchronous load has no operation, and -1 stands in for its progress.
            progress.Add(operation?.progress ?? -1);
            if (SceneManager.GetActiveScene().name == "Game")
            {
                break;
            }
        }

        Assert.Equal(askedIn + framesLater, Time.frameCount);
        // The asynchronous load reads 0 in the frame that asks, 0.9 in the next and 1 once Game is
        // active, two frames after asking. The synchronous one is through after one frame, hence
        // only two entries.
        Assert.Equal(async ? [0f, 0.9f, 1f] : [-1f, -1f], progress);
        Assert.Equal(async, operation?.isDone ?? false);
    }

    [Fact]
    public void ALoadHeldBackWaitsUntilActivationIsAllowedAndARoutineCanWaitForIt()
    {
        AsyncOperation operation = SceneManager.LoadSceneAsync(2);
        // Set before any frame runs, so the load cannot complete first. It then stays at 0.9
        // however many frames pass.
        operation.allowSceneActivation = false;
        int resumedIn = -1;
        IEnumerator Wait()
        {
            yield return operation;
            resumedIn = Time.frameCount;
        }
        // The load destroys the objects of the old scene, and their routines with them, so the
        // waiting routine must be kept across it.
        host.Run(Wait(), keepAcrossLoads: true);

        host.RunFrames(5);
        Assert.Equal(0.9f, operation.progress);
        Assert.NotEqual("Game", SceneManager.GetActiveScene().name);

        operation.allowSceneActivation = true;
        host.RunFrames(2);
        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        // Five frames passed while held back; the load completes in the sixth, and the routine
        // resumes in that very frame.
        Assert.Equal(6, resumedIn);
    }

    [Theory]
    [InlineData("title")]
    [InlineData("TITLE")]
    [InlineData("Title")]
    [InlineData("tItLe")]
    public void SceneNamesMatchIgnoringCase(string asked)
    {
        host.LoadScene(asked);

        // The scene reports the name it was registered with, not the spelling asked for.
        Assert.Equal(("Title", 1), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex));
    }

    [Fact]
    public void ScenesLoadByBuildIndexAndUnknownScenesAreRefused()
    {
        host.LoadScene(2);

        Assert.Equal("Game", SceneManager.GetActiveScene().name);
        Assert.Equal(3, SceneManager.sceneCountInBuildSettings);
        // Refused at the call itself, before any frame runs. Assert.Throws demands the exact type,
        // so an unknown name and an index out of range must throw different exceptions.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(9));
        // The name is new but index 2 belongs to Game: an index can be registered only once.
        Assert.Throws<ArgumentException>(() => SceneManager.Register("Other", 2, _ => { }));
    }

    [Fact]
    public void LoadsAskedInOneFrameRunInTheOrderAsked()
    {
        var loaded = new List<string>();
        SceneManager.sceneLoaded += scene => loaded.Add(scene.name);

        SceneManager.LoadScene("Title");
        // The second request does not replace the first. Both scenes load within one frame, and
        // Title's object is gone again once Game is in.
        SceneManager.LoadScene("Game");
        host.RunFrames(1);

        Assert.Equal(["Title", "Game"], loaded);
        Assert.Equal(["game"], SceneManager.GetActiveScene().GetRootGameObjects().Select(o => o.name));
    }

    [Fact]
    public void FindSearchesTheActiveObjectsOfTheLoadedScenesByNameOrPath()
    {
        host.LoadScene("Boot");
        var canvas = new GameObject("Canvas");
        var dialog = new GameObject("Dialog", canvas);
        var ok = new GameObject("Ok", dialog);
        var hidden = new GameObject("Hidden", canvas);
        hidden.SetActive(false);
        var kept = new GameObject("Kept");
        GameObject.DontDestroyOnLoad(kept);
        GameObject template = GameObject.CreateTemplate("Template");

        Assert.Same(ok, GameObject.Find("Ok"));
        Assert.Same(ok, GameObject.Find("Canvas/Dialog/Ok"));
        Assert.Same(ok, GameObject.Find("/Canvas/Dialog/Ok"));
        Assert.Same(kept, GameObject.Find("Kept"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.Find("Canvas/Hidden"));
        // A path starts at a root object, with or without a leading slash, so one that begins
        // halfway down finds nothing, although the bare name "Ok" does.
        Assert.Null(GameObject.Find("Dialog/Ok"));
        Assert.Null(GameObject.Find("Template"));
        // FindChild also finds inactive objects, which Find passes over, and its path is relative
        // to the object it is called on.
        Assert.Same(hidden, canvas.FindChild("Hidden"));
        Assert.Same(ok, canvas.FindChild("Dialog/Ok"));
        Assert.Null(template.scene);
        // Only a root object can be kept across loads; this one has a parent.
        Assert.Throws<ArgumentException>(() => GameObject.DontDestroyOnLoad(ok));
    }
}
