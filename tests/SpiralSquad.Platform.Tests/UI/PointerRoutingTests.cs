/*
 * Checks who receives a pointer press, the UI or the world behind it, and what a button click then
 * sets off. The routing tests tap points through UiFixture and compare click counts with
 * WorldTouch, which counts the mouse edges that world code can see. The binding tests use
 * BindingTarget to record calls that a button or a UiAction makes by method name, including how
 * arguments are parsed, how copies are retargeted and how bad bindings are reported.
 */
namespace SpiralSquad.Platform.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>Records what the world-side pointer API shows it each frame, like the board's touch routine.</summary>
    sealed class WorldTouch : Behaviour
    {
        public int downs;
        public int ups;
        /// <summary>
        /// Reads the edges once per frame, so a press and its release are counted only if each
        /// falls in a ticked frame. The fixture's Tap runs one frame for each.
        /// </summary>
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) downs++;
            if (Input.GetMouseButtonUp(0)) ups++;
        }
    }

    [Fact]
    public void A_button_click_fires_on_release_over_it_and_the_world_never_sees_the_press()
    {
        var ui = new UiFixture();
        var world = ui.scene.CreateObject("board").AddComponent<WorldTouch>();
        var button = ui.AddButton("Buy", new Vector2(0f, -600f), new Vector2(300f, 120f));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var onButton = ui.Screen(new Vector2(0f, -600f));

        ui.Press(onButton);
        Assert.True(ui.scene.Pointer.consumedByUi);
        Assert.Equal(0, clicks);
        ui.Release(onButton);
        Assert.Equal(1, clicks);
        // Both counts stay zero: the world is denied the release as well as the press. The tap on
        // empty canvas below shows that the counter does work.
        Assert.Equal((0, 0), (world.downs, world.ups));

        ui.Tap(ui.Screen(new Vector2(0f, 300f)));
        Assert.Equal((1, 1), (world.downs, world.ups));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Sliding_off_a_button_before_release_cancels_the_click()
    {
        var ui = new UiFixture();
        var button = ui.AddButton("Fight", Vector2.Zero, new Vector2(300f, 120f));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The press lands on the button, but the release is 400 units above the centre, well
        // beyond the button's half height of 60.
        ui.Press(ui.Screen(Vector2.Zero));
        ui.Release(ui.Screen(new Vector2(0f, 400f)));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_hidden_while_held_does_not_click_and_a_button_that_hides_its_panel_clicks_once()
    {
        var ui = new UiFixture();
        var world = ui.scene.CreateObject("board").AddComponent<WorldTouch>();
        var clicks = 0;
        var held = ui.AddButton("held", new Vector2(0f, 300f), new Vector2(200f, 100f));
        held.onClick.AddListener(() => clicks++);
        ui.Press(ui.Screen(new Vector2(0f, 300f)));
        // The button goes inactive between press and release, so the release finds no live button
        // to click. The world must not get that release either; the counts at the end of the test
        // cover this.
        held.gameObject.SetActive(false);
        ui.Release(ui.Screen(new Vector2(0f, 300f)));
        Assert.Equal(0, clicks);

        var panel = ui.Add("popup", Vector2.Zero, new Vector2(600f, 600f));
        var close = ui.AddButton("close", Vector2.Zero, new Vector2(200f, 100f), panel.transform);
        close.onClick.AddListener(() => panel.gameObject.SetActive(false));
        // Added after the listener that hides the panel, so a count of 1 also proves that the
        // remaining listeners still run once the button has gone inactive.
        close.onClick.AddListener(() => clicks++);
        ui.Tap(ui.Screen(Vector2.Zero));
        ui.Tap(ui.Screen(Vector2.Zero));

        Assert.Equal(1, clicks);
        Assert.False(panel.gameObject.ActiveSelf);
        // The single press and release come from the second tap on the closed popup, which falls
        // through to the world. The held button and the first tap add nothing.
        Assert.Equal((1, 1), (world.downs, world.ups));
    }

    [Fact]
    public void The_topmost_control_wins_by_sorting_order_then_by_later_sibling()
    {
        var ui = new UiFixture();
        var hits = new List<string>();
        var under = ui.AddButton("under", Vector2.Zero, new Vector2(300f, 300f));
        // Same place, size and parent as the button before it, so only sibling order can decide,
        // and the later one wins.
        var over = ui.AddButton("over", Vector2.Zero, new Vector2(300f, 300f));
        under.onClick.AddListener(() => hits.Add("under"));
        over.onClick.AddListener(() => hits.Add("over"));
        ui.Tap(ui.Screen(Vector2.Zero));

        var popupGo = ui.scene.CreateObject("Popup");
        popupGo.AddComponent<RectTransform>();
        popupGo.AddComponent<Canvas>().sortingOrder = 5;
        var popupButton = ui.AddButton("close", Vector2.Zero, new Vector2(100f, 100f), popupGo.transform);
        popupButton.onClick.AddListener(() => hits.Add("popup"));
        // Raising the main canvas to 1 still leaves it below the popup's 5, so the popup takes the
        // second tap. With the popup inactive, the third tap goes back to "over".
        ui.canvas.sortingOrder = 1;
        ui.Tap(ui.Screen(Vector2.Zero));

        popupGo.SetActive(false);
        ui.Tap(ui.Screen(Vector2.Zero));

        Assert.Equal(["over", "popup", "over"], hits);
    }

    [Fact]
    public void A_label_over_a_button_passes_the_press_to_the_button_but_a_bare_image_leaves_it_to_the_world()
    {
        var ui = new UiFixture();
        var world = ui.scene.CreateObject("board").AddComponent<WorldTouch>();
        var button = ui.AddButton("Buy", Vector2.Zero, new Vector2(300f, 120f));
        var label = ui.Add("label", Vector2.Zero, new Vector2(300f, 120f), button.transform).gameObject.AddComponent<Text>();
        label.text = "Buy";
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // An Image with no control on it or above it does not consume presses, so the second tap
        // reaches the world and gives the single down counted below.
        ui.Add("hud", new Vector2(0f, 500f), new Vector2(800f, 200f)).gameObject.AddComponent<Image>();

        ui.Tap(ui.Screen(Vector2.Zero));
        ui.Tap(ui.Screen(new Vector2(0f, 500f)));

        Assert.Equal(1, clicks);
        Assert.Equal(1, world.downs);
    }

    [Fact]
    public void Content_bindings_call_named_methods_with_parsed_arguments_and_report_bad_ones_once()
    {
        var ui = new UiFixture();
        var panel = ui.Add("panel", Vector2.Zero, new Vector2(10f, 10f)).gameObject;
        var button = ui.AddButton("close", new Vector2(0f, -300f), new Vector2(200f, 100f));
        var target = ui.scene.CreateObject("target").AddComponent<BindingTarget>();
        // Arguments are stored as text and converted to the method's parameter type: "false" to a
        // bool here, "3" to an int for Spawn. A binding without an argument calls a parameterless
        // method.
        button.onClick.bindings.Add(new UiBinding(panel, nameof(GameObject.SetActive), "false"));
        button.onClick.bindings.Add(new UiBinding(target, nameof(BindingTarget.Spawn), "3"));
        button.onClick.bindings.Add(new UiBinding(target, nameof(BindingTarget.Count)));
        button.onClick.bindings.Add(new UiBinding(target, "Missing"));
        // Empties the recent log so that entries from before the taps cannot affect the
        // single-entry check.
        Log.ClearRecent();

        ui.Tap(ui.Screen(new Vector2(0f, -300f)));
        ui.Tap(ui.Screen(new Vector2(0f, -300f)));

        Assert.False(panel.ActiveSelf);
        Assert.Equal([3, 3], target.spawned);
        Assert.Equal(2, target.counted);
        // Two taps hit the missing method twice but may log it only once. The other three bindings
        // still run on both taps.
        Assert.Single(Log.Recent, l => l.Contains("\"Missing\""));
        // "three" cannot be parsed as an int, so the binding fails to resolve, and the error names
        // the method.
        Assert.False(new UiBinding(target, nameof(BindingTarget.Spawn), "three").TryResolve(out var error));
        Assert.Contains("Spawn", error);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_bound_object_found_by_method_name()
    {
        var ui = new UiFixture();
        var template = new GameObject("Popup");
        var rt = template.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200f, 100f);
        template.AddComponent<Image>();
        var templateTarget = template.AddComponent<BindingTarget>();
        // The target is the whole GameObject with no component named, so the method is looked up
        // by name among its components and found on BindingTarget.
        template.AddComponent<Button>().onClick.bindings.Add(new UiBinding { target = template, method = nameof(BindingTarget.Count) });

        var copy = ui.scene.Instantiate(template, ui.canvas.transform);
        ui.Tap(ui.Screen(Vector2.Zero));

        // Instantiate must point the binding at the copy. If it still referred to the template,
        // the template's counter would be 1 and the copy's 0.
        Assert.Equal(0, templateTarget.counted);
        Assert.Equal(1, copy.GetComponent<BindingTarget>()!.counted);
        var faults = new List<string>();
        var bad = template.AddComponent<Button>();
        // Naming a component narrows the lookup to it. Image has no Count, so this fails although
        // BindingTarget on the same object has one.
        bad.onClick.bindings.Add(new UiBinding { target = template, component = "Image", method = nameof(BindingTarget.Count) });
        bad.CheckContent(faults);
        Assert.Equal(["onClick binding 0: UI binding: Popup's Image has no public parameterless method \"Count\"."], faults);
    }

    [Fact]
    public void An_action_that_carries_a_value_hands_it_to_bindings_without_an_argument_of_their_own()
    {
        var scene = new Scene(seed: 1);
        var target = scene.CreateObject("target").AddComponent<BindingTarget>();
        var action = new UiAction<Bounds>();
        // Rebuilt takes a Bounds and its binding has no argument, so it receives the invoked
        // value. Spawn keeps its own "7", and Count takes nothing, so the value is dropped.
        action.bindings.Add(new UiBinding(target, nameof(BindingTarget.Rebuilt)));
        action.bindings.Add(new UiBinding(target, nameof(BindingTarget.Spawn), "7"));
        action.bindings.Add(new UiBinding(target, nameof(BindingTarget.Count)));
        var heard = new List<Bounds>();
        action.AddListener(heard.Add);
        var box = new Bounds(new Vector3(3f, 0f, 4f), new Vector3(20f, 20f, 20f));

        action.Invoke(box);

        Assert.Equal([box], target.boxes);
        Assert.Equal([7], target.spawned);
        Assert.Equal(1, target.counted);
        Assert.Equal([box], heard);
        var faults = new List<string>();
        var wrong = new UiAction<Bounds>();
        // Spawn needs an int, and with no argument of its own the binding can offer only a Bounds
        // or nothing. CheckBindings reports this without invoking the action and puts the given
        // name and binding index in front.
        wrong.bindings.Add(new UiBinding(target, nameof(BindingTarget.Spawn)));
        wrong.CheckBindings("OnNavMeshUpdate", faults);
        Assert.Equal(["OnNavMeshUpdate binding 0: UI binding: target's BindingTarget has no public method taking nothing or a Bounds, named \"Spawn\"."], faults);
    }

    /// <summary>
    /// Records calls made through bindings. Its methods are public because the lookup considers
    /// only public ones, and each takes a different parameter so the tests can tell the cases
    /// apart.
    /// </summary>
    sealed class BindingTarget : Behaviour
    {
        public List<int> spawned = new();
        public List<Bounds> boxes = new();
        public int counted;
        public void Spawn(int kind) => spawned.Add(kind);
        public void Count() => counted++;
        public void Rebuilt(Bounds box) => boxes.Add(box);
    }
}
