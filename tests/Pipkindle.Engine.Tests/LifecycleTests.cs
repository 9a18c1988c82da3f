/*
 * Checks the engine's frame loop and object lifetime on a headless host, which moves on only when
 * a test steps it. Most tests register a scene, start it, step some frames and then look at an
 * event list, a counter or the result of Find. The small Behaviour classes between the tests are
 * probes that record what the engine called and when. They cover callback order, destruction,
 * lookup, copies of templates, scene loads, timed waits and the handling of errors.
 */
using System.Collections;
using Pipkindle.Engine;

namespace Pipkindle.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Writes each callback into a list that several recorders can share, so the list shows the
    /// order across objects. Events has no usable default and must be set in the Add callback,
    /// which runs before Awake.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public List<string> Events = null!;
        public string Tag2 = "";
        /// <summary>
        /// Runs after the Update entry is written, so whatever it causes appears later in the list.
        /// </summary>
        public Action<Recorder>? OnUpdate;
        public override void Awake() => Events.Add(Tag2 + ".Awake");
        public override void Start() => Events.Add(Tag2 + ".Start");
        public override void Update() { Events.Add(Tag2 + ".Update"); OnUpdate?.Invoke(this); }
        public override void LateUpdate() => Events.Add(Tag2 + ".LateUpdate");
        public override void OnDestroy() => Events.Add(Tag2 + ".OnDestroy");
    }

    /// <summary>
    /// Starts a one-scene host but steps no frame; the caller decides how many run.
    /// </summary>
    static HeadlessHost HostWith(Action<EngineHost> build)
    {
        var h = new HeadlessHost();
        h.Scenes.Register("s", build);
        h.Start("s");
        return h;
    }

    [Fact]
    public void Steps_run_in_frame_order_and_across_frames()
    {
        var log = new List<string>();
        var h = HostWith(e =>
        {
            var a = e.CreateObject("a");
            a.Add<Recorder>(r => { r.Events = log; r.Tag2 = "a"; });
            e.CreateObject("b", a).Add<Recorder>(r => { r.Events = log; r.Tag2 = "b"; });
        });
        h.Step();
        // A phase finishes for all objects before the next begins, so b.Start comes before
        // a.Update.
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
        log.Clear();
        h.Step();
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
    }

    [Fact]
    public void Object_created_mid_frame_starts_before_its_first_update()
    {
        var log = new List<string>();
        bool spawned = false;
        var h = HostWith(e =>
        {
            e.CreateObject("spawner").Add<Recorder>(r =>
            {
                r.Events = log; r.Tag2 = "s";
                r.OnUpdate = self =>
                {
                    // Without this flag the spawner would add another child in its second frame.
                    if (spawned) return;
                    spawned = true;
                    self.Host.CreateObject("child").Add<Recorder>(c => { c.Events = log; c.Tag2 = "c"; });
                };
            });
        });
        h.Step();
        // Entries 0 to 2 are the spawner's own Awake, Start and Update, so the child's Awake is at
        // index 3.
        Assert.Equal("c.Awake", log[3]);          // Awake at creation
        Assert.DoesNotContain("c.Update", log);   // not updated in the frame it was made
        log.Clear();
        h.Step();
        // The pending Start runs ahead of all updates, even that of the older spawner. Take(3)
        // leaves out the LateUpdate entries that follow.
        Assert.Equal(new[] { "c.Start", "s.Update", "c.Update" }, log.Take(3));
    }

    [Fact]
    public void Destroy_applies_at_end_of_frame_or_after_delay()
    {
        var log = new List<string>();
        SceneObject? x = null, y = null;
        var h = HostWith(e =>
        {
            x = e.CreateObject("x"); x.Add<Recorder>(r => { r.Events = log; r.Tag2 = "x"; });
            y = e.CreateObject("y"); y.Add<Recorder>(r => { r.Events = log; r.Tag2 = "y"; });
        });
        h.Step();
        h.Destroy(x);
        h.Destroy(y, 0.5f);
        Assert.NotNull(h.Find("x"));  // still there until the frame ends
        h.Step();
        Assert.Null(h.Find("x"));
        // The C# reference outlives the object, so code that holds one has to ask IsDestroyed.
        Assert.True(x!.IsDestroyed);
        Assert.NotNull(h.Find("y"));
        // The step above already used part of the delay, so another half second is sure to pass
        // it.
        h.StepSeconds(0.5f);
        Assert.Null(h.Find("y"));
        Assert.Contains("y.OnDestroy", log);
    }

    [Fact]
    public void Inactive_objects_are_not_found_but_paths_find_active_chains()
    {
        var h = HostWith(e =>
        {
            var page = e.CreateObject("Page1");
            e.CreateObject("Button2", page);
            e.CreateObject("hidden").SetActive(false);
            // The object "inner" is active itself; only its parent is off, and that must be enough
            // to hide it from Find, by name and by path.
            var off = e.CreateObject("Page2"); off.SetActive(false);
            e.CreateObject("inner", off);
        });
        h.Step();
        Assert.NotNull(h.Find("Page1/Button2"));
        Assert.NotNull(h.Find("Button2"));
        Assert.Null(h.Find("hidden"));
        Assert.Null(h.Find("inner"));
        Assert.Null(h.Find("Page2/inner"));
    }

    /// <summary>
    /// Has one field for each case a copy must handle: an object and a component inside the
    /// template, a list, and an object outside it.
    /// </summary>
    sealed class Holder : Behaviour
    {
        public SceneObject? Child;
        public SpriteRenderer? Renderer;
        public List<int> Numbers = new();
        public SceneObject? Outside;
    }

    [Fact]
    public void Template_copies_are_independent_and_point_inside_the_copy()
    {
        var h = new HeadlessHost();
        var outside = h.CreateObject("outside");
        var t = h.CreateTemplate("tpl");
        var child = h.CreateObject("child", t).At(5, 6);
        var sr = child.Add<SpriteRenderer>(s => s.SortingOrder = 3);
        var holder = t.Add<Holder>(x => { x.Child = child; x.Renderer = sr; x.Numbers.Add(1); x.Outside = outside; });
        h.Step();
        // A template and its children stay hidden from Find, even after a frame has run.
        Assert.Null(h.Find("tpl"));
        Assert.Null(h.Find("child"));

        var copy = h.Instantiate(t);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(child, ch.Child);
        // References into the template are redirected to the matching parts of the copy, while the
        // one to "outside" stays as it was.
        Assert.Same(copy.GetChild(0), ch.Child);
        Assert.Same(copy.GetChild(0).GetComponent<SpriteRenderer>(), ch.Renderer);
        Assert.Same(outside, ch.Outside);
        // Changes the copy through each kind of field; the assertions below then read the
        // template, which would show the changes if anything were shared.
        ch.Numbers.Add(2);
        ch.Child!.LocalPosition = new Vec3(100, 0);
        ch.Renderer!.SortingOrder = 9;
        Assert.Equal(new[] { 1 }, holder.Numbers);
        Assert.Equal(new Vec3(5, 6), child.LocalPosition);
        Assert.Equal(3, sr.SortingOrder);
        // The template itself cannot be found, so this hit is the copy, which carries the same
        // name.
        Assert.NotNull(h.Find("tpl/child"));
    }

    sealed class ClickCounter : Behaviour
    {
        public int Clicks;
        public void Count() => Clicks++;
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_a_listener_bound_inside_the_template()
    {
        var h = new HeadlessHost();
        var outside = h.CreateObject("outside").Add<ClickCounter>();
        var t = h.CreateTemplate("tpl");
        var inside = t.Add<ClickCounter>();
        var button = t.Add<Button>();
        // The delegate's target is a component of the template, so copying has to replace that
        // target with the copy's own counter. The second listener's target lies outside and must
        // be kept.
        button.OnClick.AddListener(inside.Count);
        button.OnClick.AddListener(outside.Count);
        var copy = h.Instantiate(t);
        copy.GetComponent<Button>()!.Click();
        Assert.Equal((0, 1, 1), (inside.Clicks, copy.GetComponent<ClickCounter>()!.Clicks, outside.Clicks));
    }

    sealed class Counts : Behaviour
    {
        public int Clicks, Downs;
        public void Click() => Clicks++;
        /// <summary>
        /// Takes an argument, so the test below also covers events that pass data to their
        /// listeners.
        /// </summary>
        public void Down(PointerData _) => Downs++;
    }

    [Fact]
    public void Copied_listeners_bound_inside_the_template_call_the_copy()
    {
        var h = new HeadlessHost();
        var t = h.CreateTemplate("tpl");
        var counts = t.Add<Counts>();
        t.Add<Button>().OnClick.AddListener(counts.Click);
        t.Add<PointerArea>().OnPointerDown.AddListener(counts.Down);
        var copy = h.Instantiate(t);
        // Raises the events directly, without going through Click or real pointer input.
        copy.GetComponent<Button>()!.OnClick.Invoke();
        copy.GetComponent<PointerArea>()!.OnPointerDown.Invoke(new PointerData(0, Vec2.Zero));
        var c = copy.GetComponent<Counts>()!;
        Assert.Equal((1, 1), (c.Clicks, c.Downs));
        Assert.Equal((0, 0), (counts.Clicks, counts.Downs));
    }

    [Fact]
    public void Persistent_objects_survive_a_load_and_async_load_reports_done()
    {
        var h = new HeadlessHost();
        h.Scenes.Register("one", e => e.CreateObject("local"));
        h.Scenes.Register("two", e => e.CreateObject("other"));
        h.Start("one");
        h.Step();
        // Created while "one" is active, so it would go with that scene if it were not marked as
        // kept.
        var keep = h.CreateObject("keep");
        h.DontDestroyOnLoad(keep);
        var load = h.Scenes.LoadAsync("two");
        // The load is only requested here; the next step carries it out.
        Assert.False(load.IsDone);
        h.Step();
        Assert.True(load.IsDone);
        Assert.NotNull(h.Find("keep"));
        Assert.NotNull(h.Find("other"));
        Assert.Null(h.Find("local"));
    }

    [Fact]
    public void Unknown_scene_logs_and_keeps_the_current_one()
    {
        var h = new HeadlessHost();
        h.Scenes.Register("one", e => e.CreateObject("local"));
        h.Start("one");
        h.Step();
        // An unknown name does not throw: the host logs it and the active scene stays.
        h.Scenes.Load("nowhere");
        h.Step();
        Assert.Equal("one", h.Scenes.ActiveScene);
        Assert.NotNull(h.Find("local"));
        Assert.True(h.Log.Contains("nowhere"));
    }

    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// A ResumedFrame of -1 means that the wait has not ended.
        /// </summary>
        public int ResumedFrame = -1, StartedFrame;
        public float Seconds = 0.1f;
        public override void Start() => StartRoutine(Wait());
        IEnumerator Wait()
        {
            StartedFrame = Time.FrameCount;
            yield return new WaitForSeconds(Seconds);
            ResumedFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// The rows fit a frame of 1/60 second: 0.1 * 60 = 6 and 0.5 * 60 = 30. A wait of zero still
    /// gives up one frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(0f, 1)]
    public void Wait_resumes_on_the_frame_its_time_is_reached(float seconds, int frames)
    {
        Waiter? w = null;
        var h = HostWith(e => w = e.CreateObject("w").Add<Waiter>(x => x.Seconds = seconds));
        // The three spare frames let a late resume show as a wrong frame number instead of -1.
        h.Step(frames + 3);
        Assert.Equal(w!.StartedFrame + frames, w.ResumedFrame);
    }

    sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Behaviour
    {
        public int N;
        public override void Update() => N++;
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_frame_goes_on()
    {
        Counter? c = null;
        var h = HostWith(e =>
        {
            e.CreateObject("bad").Add<Thrower>();
            c = e.CreateObject("good").Add<Counter>();
        });
        h.Step(3);
        // The thrower was created first, so its exception comes before this counter's turn in each
        // of the three frames.
        Assert.Equal(3, c!.N);
        Assert.True(h.Log.Contains("'bad'"));
    }

    [Fact]
    public void Close_button_quits_unless_the_app_handles_it()
    {
        var plain = new HeadlessHost();
        plain.Script.PressClose();
        plain.Step();
        Assert.True(plain.QuitRequested);

        var asked = 0;
        var h = new HeadlessHost { CloseRequestHandler = () => asked++ };
        h.Script.PressClose();
        h.Step(3);
        // One press gives one call, though three frames run, and with a handler set the host does
        // not quit by itself.
        Assert.Equal(1, asked);
        Assert.False(h.QuitRequested);
    }

    sealed class Invoker : Behaviour
    {
        public int Calls;
        /// <summary>
        /// The method is looked up by name, and a private one is found too.
        /// </summary>
        public override void Start() => Invoke(nameof(Ping), 0.2f);
        void Ping() => Calls++;
    }

    [Fact]
    public void Delayed_call_by_name_runs_once_after_its_delay()
    {
        Invoker? inv = null;
        var h = HostWith(e => inv = e.CreateObject("i").Add<Invoker>());
        // At 1/60 second a frame, 0.2 seconds is 12 frames counted from Start in the first frame.
        // So 12 steps fall just short, and 14 are enough.
        h.Step(12);
        Assert.Equal(0, inv!.Calls);
        h.Step(2);
        Assert.Equal(1, inv.Calls);
        h.Step(30);
        Assert.Equal(1, inv.Calls);
    }
}
