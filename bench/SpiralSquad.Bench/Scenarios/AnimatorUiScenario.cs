/*
 * Measures one scene tick that carries both animation and UI work. Run builds a shared
 * AnimatorController and a template bot, copies the bot across a grid, then adds a canvas of icons
 * and a joystick area. Each measured frame moves the held pointer and ticks the scene, while every
 * Gunner sets the bool that leads its animator into the shooting state. Two checks after the
 * measurement throw if the drag or the clip events did not really happen.
 */
namespace SpiralSquad.Bench.Scenarios;

/// <summary>
/// 500 animated bots (a looping shooting clip with an event and a curve, a second layer at half weight, the
/// fight bool set every frame) beside a HUD canvas of 200 images and labels with a joystick held and dragged.
/// </summary>
public sealed class AnimatorUiScenario : IScenario
{
    const int BotCount = 500;

    public string Name => "animator-ui";

    sealed class Gunner : Behaviour
    {
        public int shots;
        public Animator? animator;

        protected override void Update() => animator!.SetBool("Fight", true);

        /// <summary>
        /// Reached by name from the AnimationEvent in the shoot clip, so renaming it means changing
        /// that string too. The count it keeps is the proof that events fire.
        /// </summary>
        public void ShootAnim() => shots++;
    }

    public void Run()
    {
        var scene = new Scene(seed: 1);
        // The "Fight" bool is the only way from Idle to Shoot, and Shoot declares no transition
        // back, so a bot that enters it keeps looping the clip that holds the event.
        var controller = new AnimatorController
        {
            parameters = { new("Fight", AnimatorParameterType.Bool), new("SpeedShoot", AnimatorParameterType.Float, 2f) },
            layers =
            {
                new AnimatorLayer("Base",
                    new AnimatorState("Idle", new AnimationClip("idle", 1f, loop: true))
                    {
                        transitions = { new AnimatorTransition("Shoot", new AnimatorCondition("Fight", AnimatorConditionMode.If)) },
                    },
                    new AnimatorState("Shoot", new AnimationClip("shoot", 0.5f, loop: true)
                    {
                        events = { new AnimationEvent(0.25f, "ShootAnim") },
                        curves = { new ClipCurve("", AnimatedProperty.ScaleY, AnimationCurve.Linear(0f, 1f, 0.5f, 1.1f)) },
                    }) { speedParameter = "SpeedShoot" }),
                new AnimatorLayer("Run", new AnimatorState("Run", new AnimationClip("run", 0.4f, loop: true)
                {
                    curves = { new ClipCurve("", AnimatedProperty.RotationZ, AnimationCurve.Linear(0f, -5f, 0.4f, 5f)) },
                })) { defaultWeight = 0.5f },
            },
        };
        var template = new GameObject("bot");
        var templateAnimator = template.AddComponent<Animator>();
        templateAnimator.controller = controller;
        var gunnerTemplate = template.AddComponent<Gunner>();
        gunnerTemplate.animator = templateAnimator;
        var gunners = new List<Gunner>();
        // Integer division gives 20 rows of 25: bot 27 stands at x 2, z 1.
        for (var i = 0; i < BotCount; i++) gunners.Add(scene.Instantiate(gunnerTemplate, new Vector3(i % 25, 0f, i / 25), Quaternion.Identity));

        var canvas = scene.CreateObject("HUD");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        for (var i = 0; i < 100; i++)
        {
            var icon = scene.CreateObject("icon", canvas.transform);
            // Ten icons to a row, 90 apart: i = 37 gives x = 7 * 90 - 450 = 180 and y = 3 * 90 -
            // 200 = 70.
            icon.AddComponent<RectTransform>().anchoredPosition = new Vector2(i % 10 * 90f - 450f, i / 10 * 90f - 200f);
            icon.AddComponent<Image>().sprite = "arrow";
            icon.AddComponent<Text>().SetNumber(i);
        }
        var area = scene.CreateObject("Joystick", canvas.transform);
        area.AddComponent<RectTransform>().Stretch();
        area.AddComponent<Image>().color = Color.Clear;
        var joystick = area.AddComponent<Joystick>();

        var frame = 0;
        FrameStats.Measure(Name, warmupFrames: 120, frames: 600, () =>
        {
            // Runs 0 to 59 and then snaps back to 0, so the pointer moves every frame between
            // (540, 600) and (599, 541) without being released, which the isDragging check relies
            // on.
            var wobble = frame++ % 60;
            scene.Pointer.Set(new Vector2(540f + wobble, 600f - wobble), true);
            scene.Tick(1f / 60f);
        });
        if (!joystick.isDragging) throw new InvalidOperationException("The joystick was not dragged.");
        if (gunners[0].shots < BenchRun.Scale(100)) throw new InvalidOperationException($"Only {gunners[0].shots} clip events reached a bot.");
    }
}
