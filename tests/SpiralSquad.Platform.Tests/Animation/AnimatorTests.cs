/*
 * Checks the animator by stepping a scene at a fixed frame rate and reading state names, clip
 * times, event calls and the poses written to transforms. Most tests build a small controller in
 * code, let Make put it on an object beside a Receiver and step one frame, then set parameters and
 * run a counted number of frames. Expected values follow from 60 frames a second, so a clip time
 * of 0.5 s means 30 frames. Later tests drive named child parts to see when a pose is written and
 * when it returns to rest, and two cover the skinned renderer's blend shapes and tint.
 */
using SpiralSquad.Platform.Tests.Core;

namespace SpiralSquad.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Sits on the animator's object and takes clip events by method name, noting the frame of each
    /// call. The int and string methods put the event's parameter into the record, so a test can
    /// see that it was passed on.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public readonly List<(string call, int frame)> calls = new();
        public void ShootAnim() => calls.Add(("ShootAnim", Time.frameCount));
        public void Hit(int strength) => calls.Add(($"Hit {strength}", Time.frameCount));
        public void Say(string word) => calls.Add((word, Time.frameCount));
    }

    /// <summary>Idle ⇄ Shoot on the bool "Fight"; the shooting clip (1 s, looping) calls ShootAnim at 0.5 s at speed "SpeedShoot".</summary>
    static AnimatorController ShooterController()
    {
        var shoot = new AnimationClip("shoot", 1f, loop: true) { events = { new AnimationEvent(0.5f, "ShootAnim") } };
        var idle = new AnimatorState("Idle", new AnimationClip("idle", 1f, loop: true))
        {
            transitions = { new AnimatorTransition("Shoot", new AnimatorCondition("Fight", AnimatorConditionMode.If)) },
        };
        var shooting = new AnimatorState("Shoot", shoot)
        {
            speedParameter = "SpeedShoot",
            transitions = { new AnimatorTransition("Idle", new AnimatorCondition("Fight", AnimatorConditionMode.IfNot)) },
        };
        // SpeedShoot starts at 1, so the clip plays at its own pace until a test changes it. The
        // Run layer gives no default weight and reads 0 until one is set.
        return new AnimatorController
        {
            name = "bot",
            parameters = { new("Fight", AnimatorParameterType.Bool), new("SpeedShoot", AnimatorParameterType.Float, 1f) },
            layers = { new AnimatorLayer("Base", idle, shooting), new AnimatorLayer("Run", new AnimatorState("Run", new AnimationClip("run", 0.5f, loop: true))) },
        };
    }

    static (Scene scene, Animator animator, Receiver receiver) Make(RuntimeAnimatorController controller)
    {
        var scene = new Scene(seed: 1) { RethrowExceptions = true };
        var go = scene.CreateObject("bot");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var receiver = go.AddComponent<Receiver>();
        // This first frame puts the layers into their starting states and already moves the clip
        // on by 1/60 s, which tests that start in Idle have to count.
        scene.Tick(1f / 60f);
        return (scene, animator, receiver);
    }

    [Fact]
    public void A_speed_parameter_that_is_not_a_number_holds_the_clip_instead_of_breaking_it()
    {
        var (scene, animator, receiver) = Make(ShooterController());
        animator.SetBool("Fight", true);
        animator.SetFloat("SpeedShoot", float.NaN);
        scene.Run(60);
        // The sixty frames at NaN add nothing, and the thirty at speed 1 bring the clip to 0.5 and
        // its one event. Had NaN reached the clip time, no later speed could have mended it, since
        // NaN plus a number stays NaN.
        animator.SetFloat("SpeedShoot", 1f);
        scene.Run(30);

        Assert.Equal(0.5f, animator.GetCurrentNormalizedTime(0), 3);
        Assert.Single(receiver.calls);
    }

    /// <summary>
    /// The event lies 0.5 s into a clip of 1 s, so it comes after 30 / speed frames and again 60 /
    /// speed later: at speed 2 after 15 and 45, at 0.5 after 60 and 180.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 90)]
    [InlineData(2f, 15, 45)]
    [InlineData(0.5f, 60, 180)]
    public void The_fight_bool_enters_the_shooting_state_and_its_event_fires_at_the_clip_time_scaled_by_the_speed(float speedShoot, int firstFrame, int secondFrame)
    {
        var (scene, animator, receiver) = Make(ShooterController());
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
        animator.SetFloat("SpeedShoot", speedShoot);
        animator.SetBool("Fight", true);
        // Taken after the frame stepped in Make, so events are counted from the moment the bool is
        // set.
        var start = Time.frameCount;

        scene.Run(secondFrame + 1);

        Assert.Equal("Shoot", animator.GetCurrentStateName(0));
        Assert.Equal([firstFrame, secondFrame], receiver.calls.Select(c => c.frame - start).ToArray());
        Assert.All(receiver.calls, c => Assert.Equal("ShootAnim", c.call));

        animator.SetBool("Fight", false);
        // One frame lets the layer leave Shoot before the list is cleared. The 120 frames that
        // follow are a whole loop even at speed 0.5, so a clip still running would have called
        // again.
        scene.Run(1);
        receiver.calls.Clear();
        scene.Run(120);
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
        Assert.Empty(receiver.calls);
    }

    [Fact]
    public void A_trigger_plays_its_state_once_and_is_consumed()
    {
        var pop = new AnimationClip("text", 0.5f)
        {
            events = { new AnimationEvent(0f, "Say") { stringParameter = "pop" } },
            curves = { new ClipCurve("", AnimatedProperty.Scale, AnimationCurve.Linear(0f, 0f, 0.5f, 1f)) },
        };
        var controller = new AnimatorController
        {
            parameters = { new("text", AnimatorParameterType.Trigger) },
            layers =
            {
                new AnimatorLayer("Base", new AnimatorState("Hidden", null),
                    new AnimatorState("Pop", pop) { transitions = { new AnimatorTransition("Hidden") { hasExitTime = true, exitTime = 1f } } })
                {
                    // The trigger is tested from whichever state the layer is in, so Hidden needs
                    // no transition of its own. Pop goes back by exit time 1, the end of its clip.
                    anyStateTransitions = { new AnimatorTransition("Pop", new AnimatorCondition("text", AnimatorConditionMode.If)) { canTransitionToSelf = true } },
                },
            },
        };
        var (scene, animator, receiver) = Make(controller);

        animator.SetTrigger("text");
        scene.Run(1);
        Assert.Equal("Pop", animator.GetCurrentStateName(0));
        Assert.False(animator.IsTriggerSet("text"));
        // With the entering frame this makes 15 frames, or 0.25 s, half of the clip, and so half
        // of the linear scale from 0 to 1.
        scene.Run(14);
        Assert.Equal(0.5f, animator.transform.localScale.X, 2);
        scene.Run(20);

        Assert.Equal("Hidden", animator.GetCurrentStateName(0));
        Assert.Equal(1f, animator.transform.localScale.X, 4);
        // The event sits at time 0, so the entering frame has to fire it and the later frames must
        // not fire it again.
        Assert.Single(receiver.calls);
        Assert.Equal("pop", receiver.calls[0].call);
    }

    [Fact]
    public void Transitions_found_closed_open_on_the_frame_a_parameter_or_the_state_changes_however_long_they_stood_closed()
    {
        var controller = new AnimatorController
        {
            parameters = { new("Speed", AnimatorParameterType.Float), new("Jump", AnimatorParameterType.Trigger) },
            layers =
            {
                new AnimatorLayer("Base",
                    new AnimatorState("Idle", new AnimationClip("idle", 1f, loop: true))
                    {
                        transitions = { new AnimatorTransition("Walk", new AnimatorCondition("Speed", AnimatorConditionMode.Greater, 0.5f)) },
                    },
                    new AnimatorState("Walk", new AnimationClip("walk", 1f, loop: true))
                    {
                        transitions = { new AnimatorTransition("Idle", new AnimatorCondition("Speed", AnimatorConditionMode.Less, 0.1f)) },
                    }),
                // Takes the trigger the base layer tests too: the base layer, first, consumes it.
                new AnimatorLayer("Upper", new AnimatorState("Rest", null),
                    new AnimatorState("Leap", null) { transitions = { new AnimatorTransition("Rest") { hasExitTime = true, exitTime = 0f } } })
                {
                    defaultWeight = 1f,
                    anyStateTransitions = { new AnimatorTransition("Leap", new AnimatorCondition("Jump", AnimatorConditionMode.If)) },
                },
            },
        };
        // Both layers now wait for Jump from any state. The upper one has weight 1 and would go to
        // Leap, were the trigger still set when its turn comes.
        controller.layers[0].anyStateTransitions.Add(new AnimatorTransition("Walk", new AnimatorCondition("Jump", AnimatorConditionMode.If)));
        var (scene, animator, _) = Make(controller);

        // 0.3 lies between the two limits, above 0.1 and not above 0.5, so it opens neither way.
        // After thirty such frames the change to 0.6 must still be noticed on the very next one.
        animator.SetFloat("Speed", 0.3f);
        scene.Run(30);
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
        animator.SetFloat("Speed", 0.6f);
        scene.Run(1);
        Assert.Equal("Walk", animator.GetCurrentStateName(0));

        // Played back into a state whose way out is open: it leaves again at once.
        animator.Play("Idle");
        scene.Run(1);
        Assert.Equal("Walk", animator.GetCurrentStateName(0));

        animator.SetFloat("Speed", 0.05f);
        scene.Run(1);
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
        animator.SetTrigger("Jump");
        scene.Run(1);
        // Speed is still 0.05, so the way from Walk back to Idle is open as Jump leads in; the
        // layer nevertheless ends the frame in Walk and leaves on the next. The upper layer stays
        // in Rest because the base layer used up the trigger.
        Assert.Equal(("Walk", "Rest"), (animator.GetCurrentStateName(0), animator.GetCurrentStateName(1)));
        Assert.False(animator.IsTriggerSet("Jump"));
        animator.SetFloat("Speed", 0.05f);
        scene.Run(1);
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
    }

    [Fact]
    public void An_override_replaces_a_clip_by_name_and_keeps_the_state_machine()
    {
        var controller = ShooterController();
        var (scene, animator, receiver) = Make(controller);
        animator.SetBool("Fight", true);
        // The event comes at 0.1 s and each 0.25 s after that, so at 0.1, 0.35 and 0.6 s. The 31
        // frames run below last about 0.52 s and hold the first two.
        var strike = new AnimationClip("strike", 0.25f, loop: true) { events = { new AnimationEvent(0.1f, "Hit") { intParameter = 7 } } };
        var over = new AnimatorOverrideController(animator.runtimeAnimatorController);
        // The override is put on after Fight was set and before it has any clips: the bool must
        // outlive the swap, and the replacement made next must reach an animator already using it.
        animator.runtimeAnimatorController = over;
        over["shoot"] = strike;
        // A name that matches no clip in the controller is accepted and changes nothing.
        over["no such clip"] = strike;

        scene.Run(31);

        Assert.True(animator.GetBool("Fight"));
        Assert.Equal("Shoot", animator.GetCurrentStateName(0));
        Assert.Equal(0.25f, animator.GetCurrentAnimatorStateInfo(0).length);
        Assert.Equal(2, receiver.calls.Count);
        Assert.All(receiver.calls, c => Assert.Equal("Hit 7", c.call));
        Assert.Same(controller, over.graph);
    }

    [Fact]
    public void Layer_weights_parameters_the_controller_lacks_and_deactivation_reset()
    {
        var (scene, animator, _) = Make(ShooterController());
        animator.SetLayerWeight(1, 1f);
        // The controller has two layers and no Attack parameter, yet a weight for index 4 and a
        // bool of that name are kept and read back instead of throwing.
        animator.SetLayerWeight(4, 0.5f);
        animator.SetBool("Attack", true);
        animator.SetBool("Fight", true);
        scene.Run(2);

        Assert.Equal((1f, 0.5f, 1f), (animator.GetLayerWeight(1), animator.GetLayerWeight(4), animator.GetLayerWeight(0)));
        Assert.True(animator.GetBool("Attack"));
        Assert.Equal("Run", animator.GetCurrentStateName(1));

        // Switching the object off and on clears parameters and layer weights, so code that reuses
        // an object has to set them again. With Fight gone, the next frame shows Idle.
        animator.gameObject.SetActive(false);
        animator.gameObject.SetActive(true);
        Assert.False(animator.GetBool("Fight"));
        Assert.Equal(0f, animator.GetLayerWeight(1));
        scene.Run(1);
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
    }

    [Fact]
    public void A_parameter_name_asked_for_again_finds_its_own_parameter_after_the_controller_changes()
    {
        var (scene, animator, _) = Make(ShooterController());
        animator.SetFloat("SpeedShoot", 3f);
        animator.SetBool("Fight", true);
        Assert.Equal((3f, true), (animator.GetFloat("SpeedShoot"), animator.GetBool("Fight")));

        // The same parameters in the other order, and one the first controller lacks.
        var swapped = ShooterController();
        // Fight was first in the list and SpeedShoot second; after the reversal and the insert the
        // order is Attack, SpeedShoot, Fight. A position remembered from the first controller
        // would make Fight read and write Attack.
        swapped.parameters.Reverse();
        swapped.parameters.Insert(0, new AnimatorParameter("Attack", AnimatorParameterType.Bool));
        animator.controller = swapped;
        // Unlike an override of the same graph, a different controller starts from its declared
        // defaults, so the 3 and the true set above are gone.
        Assert.Equal((1f, false), (animator.GetFloat("SpeedShoot"), animator.GetBool("Fight")));
        animator.SetBool("Fight", true);
        animator.SetBool("Attack", true);
        Assert.Equal((1f, true, true), (animator.GetFloat("SpeedShoot"), animator.GetBool("Fight"), animator.GetBool("Attack")));
        scene.Run(1);
        Assert.Equal("Shoot", animator.GetCurrentStateName(0));
    }

    [Fact]
    public void Copies_share_the_template_controller_and_play_their_own_states()
    {
        var scene = new Scene(seed: 1) { RethrowExceptions = true };
        var template = new GameObject("enemy");
        var controller = ShooterController();
        template.AddComponent<Animator>().controller = controller;
        template.AddComponent<Receiver>();
        var a = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
        var b = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
        Assert.Same(controller, a.controller);
        Assert.Same(controller, b.controller);

        a.SetBool("Fight", true);
        a.SetFloat("SpeedShoot", 2f);
        a.SetLayerWeight(1, 0.25f);
        // At speed 2 the event falls on frame 15, so 16 frames hold exactly one call for the first
        // copy. The second copy must show none of the bool, speed or weight given to the first.
        scene.Run(16);

        Assert.Equal(("Shoot", "Idle"), (a.GetCurrentStateName(0), b.GetCurrentStateName(0)));
        Assert.Equal((false, 1f, 0f), (b.GetBool("Fight"), b.GetFloat("SpeedShoot"), b.GetLayerWeight(1)));
        Assert.Single(a.GetComponent<Receiver>()!.calls);
        Assert.Empty(b.GetComponent<Receiver>()!.calls);
    }

    [Fact]
    public void An_unscaled_animator_plays_on_while_the_game_is_paused()
    {
        var (scene, animator, _) = Make(ShooterController());
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        // The frame in Make and these 29 add up to 30, or 0.5 s of the idle clip, though scaled
        // time stood still for the 29.
        scene.Run(29);

        Assert.Equal(0.5f, animator.GetCurrentNormalizedTime(0), 3);
    }

    [Fact]
    public void A_controller_with_broken_references_is_refused_with_every_fault_named()
    {
        var controller = new AnimatorController
        {
            name = "enemy",
            parameters = { new("Shoot", AnimatorParameterType.Bool) },
            layers = { new AnimatorLayer("Base", new AnimatorState("Idle", null) { transitions = { new AnimatorTransition("Attack", new AnimatorCondition("Atack", AnimatorConditionMode.If)) } }) },
        };

        // The two faults are a transition to a state the layer lacks and a condition on a misspelt
        // parameter. Shoot is declared but not used, and the count of 2 shows that this is not
        // reported.
        var problems = controller.Validate();

        Assert.Equal(2, problems.Count);
        Assert.Contains(problems, p => p.Contains("missing state \"Attack\""));
        Assert.Contains(problems, p => p.Contains("undeclared parameter \"Atack\""));
    }

    [Fact]
    public void Blend_shape_weights_clamp_and_scale_the_model()
    {
        var scene = new Scene(seed: 1);
        var net = scene.CreateObject("net");
        var skin = net.AddComponent<SkinnedMeshRenderer>();
        var mesh = scene.CreateObject("mesh", net.transform).AddComponent<Renderer>();
        mesh.size = new Vector3(1f, 0.2f, 1f);
        skin.blendShapes.Add(new BlendShape("open", new Vector3(3f, 1f, 3f)));

        // Weights run from 0 to 100. At 50 the scale is halfway from 1 to the shape's (3, 1, 3),
        // so (2, 1, 2), and the mesh below becomes 2 by 0.2 by 2.
        skin.SetBlendShapeWeight(0, 50f);
        Assert.Equal(new Vector3(2f, 1f, 2f), skin.BlendedScale);
        Assert.Equal(new Vector3(2f, 0.2f, 2f), mesh.size);
        // 250 is cut to 100, and index 3, which has no shape, is ignored and reads 0. The mesh
        // then measures 3, not 2 * 3 = 6: the scale is applied to the size it had at first, which
        // is also why weight 0 brings back exactly 1.
        skin.SetBlendShapeWeight(0, 250f);
        skin.SetBlendShapeWeight(3, 10f);

        Assert.Equal(100f, skin.GetBlendShapeWeight(0));
        Assert.Equal(0f, skin.GetBlendShapeWeight(3));
        Assert.Equal(new Vector3(3f, 0.2f, 3f), mesh.size);
        skin.SetBlendShapeWeight(0, 0f);
        Assert.Equal(new Vector3(1f, 0.2f, 1f), mesh.size);
    }

    [Fact]
    public void A_model_is_posed_from_its_states_alone_so_a_faded_layer_or_a_pooled_copy_returns_to_rest()
    {
        // A clip that keeps one rotation for its whole length, so the pose does not depend on the
        // frame at which it is read.
        static AnimationClip Holding(string name, string path, float degrees) => new(name, 0.5f, loop: true)
        {
            curves = { new ClipCurve(path, AnimatedProperty.RotationX, new AnimationCurve(new Keyframe(0f, degrees), new Keyframe(0.5f, degrees))) },
        };
        var controller = new AnimatorController
        {
            name = "enemy",
            parameters = { new("Attack", AnimatorParameterType.Bool) },
            layers =
            {
                new AnimatorLayer("Base",
                    new AnimatorState("Idle", new AnimationClip("idle", 1f, loop: true)) { transitions = { new AnimatorTransition("Attack", new AnimatorCondition("Attack", AnimatorConditionMode.If)) } },
                    new AnimatorState("Attack", Holding("attack", "Model", -30f))),
                new AnimatorLayer("Run", new AnimatorState("Run", Holding("run", "Model/Leg", 35f))),
            },
        };
        var scene = new Scene(seed: 1) { RethrowExceptions = true };
        var enemy = scene.CreateObject("enemy");
        var model = scene.CreateObject("Model", enemy.transform).transform;
        var leg = scene.CreateObject("Leg", model).transform;
        // Set before the first frame, so 5 degrees is the leg's rest pose, to which it must return
        // once no weighted layer turns it.
        leg.localEulerAngles = new Vector3(5f, 0f, 0f);
        var animator = enemy.AddComponent<Animator>();
        animator.controller = controller;
        scene.Tick(1f / 60f);

        animator.SetLayerWeight(1, 1f);
        scene.Run(3);
        Assert.Equal(35f, leg.localEulerAngles.X, 2);
        animator.SetLayerWeight(1, 0f);
        scene.Run(1);
        Assert.Equal(5f, leg.localEulerAngles.X, 2);

        animator.SetBool("Attack", true);
        scene.Run(3);
        // An angle of -30 may be read back as 330; DeltaAngle brings both to -30.
        Assert.Equal(-30f, MathX.DeltaAngle(0f, model.localEulerAngles.X), 2);
        // Going inactive clears Attack, so the base layer starts again in Idle. That state's clip
        // has no curve for Model, and the part must still lose the -30 and stand at its rest of 0.
        enemy.SetActive(false);
        enemy.SetActive(true);
        scene.Run(1);
        Assert.Equal("Idle", animator.GetCurrentStateName(0));
        Assert.Equal(0f, MathX.DeltaAngle(0f, model.localEulerAngles.X), 2);
    }

    [Theory]
    [InlineData(AnimatedProperty.RotationX, 20f)]
    [InlineData(AnimatedProperty.PositionY, 0.5f)]
    [InlineData(AnimatedProperty.ScaleY, 1.5f)]
    [InlineData(AnimatedProperty.Scale, 1.5f)]
    public void A_held_value_that_code_moved_between_frames_is_set_again_and_the_world_pose_follows(AnimatedProperty property, float held)
    {
        var clip = new AnimationClip("hold", 0.5f, loop: true)
        {
            // One key: the very same value every frame, as a clip holding a pose gives it.
            curves = { new ClipCurve("Arm", property, new AnimationCurve(new Keyframe(0f, held))) },
        };
        var controller = new AnimatorController { name = "holder", layers = { new AnimatorLayer("Base", new AnimatorState("Hold", clip)) } };
        var scene = new Scene(seed: 1) { RethrowExceptions = true };
        var body = scene.CreateObject("body");
        var arm = scene.CreateObject("Arm", body.transform).transform;
        var hand = scene.CreateObject("Hand", arm).transform;
        // The hand is one unit up the arm, so turning, moving or scaling the arm shifts it in the
        // world in each case: by about 0.35 at 20 degrees and by 0.5 in the others. Reading it
        // shows whether children follow the rewritten value.
        hand.localPosition = new Vector3(0f, 1f, 0f);
        body.AddComponent<Animator>().controller = controller;
        scene.Run(3);
        var posed = hand.position;
        Assert.Equal(held, Read(arm, property), 3);

        // Code (a hit reaction, a pooled copy's reset) moves the part; the clip still holds its value, so the next frame writes it again.
        arm.localRotation = Quaternion.Identity;
        arm.localPosition = Vector3.Zero;
        arm.localScale = Vector3.One;
        Assert.True(Vector3.Distance(posed, hand.position) > 0.05f, "the reset moved the hand");
        // The clip's value is the same as on the last frame, so skipping the write because nothing
        // changed in the clip would leave the arm where the reset put it.
        scene.Run(1);
        Assert.Equal(held, Read(arm, property), 3);
        Assert.True(Vector3.Distance(posed, hand.position) < 1e-5f, $"the hand stands at {hand.position}, not at {posed}");
    }

    /// <summary>
    /// Scale sets the three axes alike, so X can stand for it in the last arm.
    /// </summary>
    static float Read(Transform t, AnimatedProperty property) => property switch
    {
        AnimatedProperty.RotationX => t.localEulerAngles.X,
        AnimatedProperty.PositionY => t.localPosition.Y,
        AnimatedProperty.ScaleY => t.localScale.Y,
        _ => t.localScale.X,
    };

    [Fact]
    public void A_part_first_driven_by_an_override_clip_goes_back_to_rest_when_its_layer_fades()
    {
        static AnimationClip Holding(string name, string path, AnimatedProperty property, float value) => new(name, 0.5f, loop: true)
        {
            curves = { new ClipCurve(path, property, new AnimationCurve(new Keyframe(0f, value))) },
        };
        // The Run layer has full weight from the start, but its clip has no curves. The leg is
        // therefore not driven by a clip until the override replaces "run".
        var controller = new AnimatorController
        {
            name = "enemy",
            layers =
            {
                new AnimatorLayer("Base", new AnimatorState("Walk", Holding("walk", "Model", AnimatedProperty.PositionY, 0.1f))),
                new AnimatorLayer("Run", new AnimatorState("Run", new AnimationClip("run", 0.5f, loop: true))) { defaultWeight = 1f },
            },
        };
        var scene = new Scene(seed: 1) { RethrowExceptions = true };
        var enemy = scene.CreateObject("enemy");
        var model = scene.CreateObject("Model", enemy.transform).transform;
        var leg = scene.CreateObject("Leg", model).transform;
        leg.localEulerAngles = new Vector3(5f, 0f, 0f);
        var animator = enemy.AddComponent<Animator>();
        animator.controller = controller;
        scene.Run(2);

        // The leg is met only now, after the walk has been played with the values known before.
        var over = new AnimatorOverrideController(controller) { ["run"] = Holding("run fast", "Model/Leg", AnimatedProperty.RotationX, 35f) };
        animator.runtimeAnimatorController = over;
        scene.Run(2);
        Assert.Equal(35f, leg.localEulerAngles.X, 2);
        // The leg goes back to the 5 degrees it had when the override clip first reached it, while
        // the base layer keeps holding the model at 0.1.
        animator.SetLayerWeight(1, 0f);
        scene.Run(1);
        Assert.Equal(5f, leg.localEulerAngles.X, 2);
        Assert.Equal(0.1f, model.localPosition.Y, 4);
    }

    [Fact]
    public void A_skinned_body_switches_its_shadow_and_takes_a_flash_tint_over_each_part_s_own_colour_and_back()
    {
        var scene = new Scene(seed: 1);
        var enemy = scene.CreateObject("enemy");
        var skin = enemy.AddComponent<SkinnedMeshRenderer>();
        var body = scene.CreateObject("body", enemy.transform).AddComponent<Renderer>();
        body.color = new Color(0.5f, 0.8f, 0.2f);
        var eye = scene.CreateObject("eye", body.transform).AddComponent<Renderer>();
        eye.color = Color.White;
        eye.castShadows = false;
        var flash = new Color(1f, 0.25f, 0.25f);

        // The tint multiplies each part's own colour: 0.5 * 1, 0.8 * 0.25 and 0.2 * 0.25 give the
        // body (0.5, 0.2, 0.05), and the white eye takes on the flash colour itself.
        skin.material = flash;
        skin.castShadows = false;
        Assert.Equal(new Color(0.5f, 0.2f, 0.05f), body.color);
        Assert.Equal(flash, eye.color);
        Assert.False(body.castShadows);

        // White multiplies by 1, so the parts must show their own colours again; multiplying the
        // already tinted ones would leave the flash in place. Shadows work likewise: the eye had
        // its own switched off, and turning the skin's on does not change that.
        skin.material = Color.White;
        skin.castShadows = true;
        Assert.Equal(new Color(0.5f, 0.8f, 0.2f), body.color);
        Assert.Equal(Color.White, eye.color);
        Assert.True(body.castShadows);
        Assert.False(eye.castShadows);
    }
}
