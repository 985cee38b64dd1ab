/*
 * Steps scenes frame by frame and checks that time-driven components change at the right moment,
 * mostly by looking just before and just after it. Scenes come from CameraTests.Scene, or from
 * PlayerWorld where the distance to the player matters, and the components are created in a
 * callback that runs while the scene is set up. Tests with an animator call RegisterDoor for their
 * run first and then attach an animator with Door; the two meet through the controller name
 * "door".
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>Timed removal, rotators, the scale pulse, animator toggles and flip-books.</summary>
public class MotionTests
{
    /// <summary>
    /// The single state holds alpha at 1, so the controller has no visible motion; it serves to
    /// declare the bools "open" and "holding", which the tests read back.
    /// </summary>
    private const string DoorAnim = """
    {
      "parameters": { "open": "bool", "holding": "bool" },
      "states": { "idle": { "tracks": { "alpha": [[0, 1]] } } }
    }
    """;

    /// <summary>
    /// Makes count separate 8 by 8 sprites side by side, so sprite 2 starts at x 16. They are
    /// distinct objects, which lets a test turn a shown sprite back into its index.
    /// </summary>
    internal static Sprite[] Sprites(int count)
    {
        var atlas = new SpriteAtlas();
        var list = new Sprite[count];
        for (int i = 0; i < count; i++)
        {
            list[i] = new Sprite("s" + i, atlas, 0, new PixelRect(i * 8, 0, 8, 8), new Vector2(4, 4), default);
        }

        return list;
    }

    /// <summary>
    /// Refers to its controller by name, so RegisterDoor has to have run for the same runtime under
    /// that same name.
    /// </summary>
    internal static Animator Door(GameObject go)
    {
        var anim = go.AddComponent<Animator>();
        anim.controller = "door";
        return anim;
    }

    internal static void RegisterDoor(HeadlessRunner run) =>
        AnimationSystem.For(run.Runtime).Register(AnimatorController.Parse(DoorAnim, "door.anim.json", "door"));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Timed_removal_hides_a_pooled_effect_after_3_s_each_time_it_is_taken_or_removes_a_plain_one(bool onlyDisactive)
    {
        GameObject template = null!;
        using var w = CameraTests.Scene(() =>
        {
            template = new GameObject("Puff");
            template.AddComponent<AutoDestroy>().onlyDisactive = onlyDisactive;
            // The template stays inactive, so the 3 s countdown concerns the objects taken from
            // the pool and not the template itself.
            template.SetActive(false);
        });
        var fx = EffectPool.GetNextObject(template);
        // The checks at 2.9 s and 3.1 s bracket the 3 s limit without depending on the exact
        // frame.
        w.Run.StepSeconds(2.9f);
        Assert.True(fx.activeSelf);
        w.Run.StepSeconds(0.2f);
        if (!onlyDisactive)
        {
            // An engine object converts to false once destroyed, so this tells removal apart from
            // mere hiding, which the checks further down cover.
            Assert.False(fx);
            return;
        }

        Assert.True(fx);
        Assert.False(fx.activeSelf);
        var again = EffectPool.GetNextObject(template);
        // The pool has to hand back the hidden object instead of making another. The second 2.9 s
        // then shows that its countdown starts afresh on reuse.
        Assert.Same(fx, again);
        w.Run.StepSeconds(2.9f);
        Assert.True(again.activeSelf);
        w.Run.StepSeconds(0.2f);
        Assert.False(again.activeSelf);
    }

    [Fact]
    public void Rotators_spin_at_their_speed_and_turn_in_45_degree_ticks_with_pauses()
    {
        GameObject fan = null!, cog = null!;
        using var w = CameraTests.Scene(() =>
        {
            fan = new GameObject("Fan", typeof(AutoRotate));
            cog = new GameObject("Cog");
            cog.AddComponent<AutoRotateStep>().target = cog.transform;
        });

        // Defaults: a 45° turn over 0.1 s, then 1 s still.
        w.Run.StepSeconds(0.1f);
        Assert.Equal(45f, cog.transform.eulerAngles.Z, 2);
        // Measured from the current angle: 85 degrees in 0.85 s is 100 degrees a second. The fan
        // has turned only about 95 degrees by then, so the angle has not wrapped at 360.
        float fanFrom = fan.transform.eulerAngles.Z;
        w.Run.StepSeconds(0.85f);
        Assert.Equal(45f, cog.transform.eulerAngles.Z, 2);
        Assert.Equal(85f, fan.transform.eulerAngles.Z - fanFrom, 1);
        // This reaches 1.25 s in total. The second turn runs from 1.1 s to 1.2 s, so the cog is
        // resting again at 90.
        w.Run.StepSeconds(0.3f);
        Assert.Equal(90f, cog.transform.eulerAngles.Z, 2);

        // Hidden and shown again, the cog picks up where it is.
        cog.SetActive(false);
        w.Run.Step(30);
        Assert.Equal(90f, cog.transform.eulerAngles.Z, 2);
        cog.SetActive(true);
        // 0.15 s covers one 0.1 s turn but not a 1 s pause, so the cog has to begin turning as
        // soon as it is shown again.
        w.Run.StepSeconds(0.15f);
        Assert.Equal(135f, cog.transform.eulerAngles.Z, 2);
    }

    [Fact]
    public void The_scale_pulse_grows_in_1_s_ends_each_shrink_exactly_at_one_and_cycles_in_about_1_5_s()
    {
        AutoScale pulse = null!;
        using var w = CameraTests.Scene(() => pulse = new GameObject("Lantern").AddComponent<AutoScale>());
        // isAB is true while the scale grows and false while it shrinks; waiting for the flip
        // lines the frame counts below up with the start of a shrink.
        Assert.True(w.Run.StepUntil(() => !pulse.isAB, 120), "it turns after growing");
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), pulse.transform.localScale);
        int frames = 0;
        // Counts the frames of one shrink: 30 to 32 frames at 60 a second is about half a second.
        // The limit of 200 ends the loop if the flag never flips.
        while (!pulse.isAB && frames < 200)
        {
            w.Run.Step();
            frames++;
        }

        Assert.Equal(Vector3.One, pulse.transform.localScale);
        Assert.InRange(frames, 30, 32);
        frames = 0;
        while (pulse.isAB && frames < 200)
        {
            w.Run.Step();
            frames++;
        }

        // The counter is not reset here, so it adds the shrink to the growth and ends up holding
        // one whole cycle.
        while (!pulse.isAB && frames < 300)
        {
            w.Run.Step();
            frames++;
        }

        // In whole frames this allows 90 to 93, which leaves a little room for the frames lost at
        // the two turning points.
        Assert.InRange(frames / 60f, 1.5f, 1.56f);
    }

    /// <summary>
    /// At 12 units the door is silent; at 5 units it sounds twice, once closing and once opening.
    /// </summary>
    [Theory]
    [InlineData(12f, 0)]
    [InlineData(5f, 2)]
    public void The_animator_toggle_flips_open_from_3_s_every_2_s_and_sounds_only_near_the_player(float playerDistance, int sounds)
    {
        using var w = new PlayerWorld();
        // The controller and the sound recorder are set up before Load, because the door is built
        // and begins its countdown during the load.
        RegisterDoor(w.Run);
        var tape = new Sounds(w.Run.Runtime);
        AutoSetBoolAnim toggle = null!;
        w.Extra = () =>
        {
            var door = new GameObject("Door");
            door.transform.position = new Vector3(playerDistance, w.PlayerStart.Y, 0);
            toggle = door.AddComponent<AutoSetBoolAnim>();
            toggle.anim = Door(door);
            toggle.soundOpen = new AudioClip("doorOpen", 100, new float[10]);
            toggle.soundClose = new AudioClip("doorClose", 100, new float[10]);
        };
        w.Load();
        Assert.True(toggle.anim!.GetBool("open"));
        // The checks fall at 2.9 s, 3.1 s and 5.1 s, either side of the first flip at 3 s and just
        // after the second at 5 s.
        w.StepSeconds(2.9f);
        Assert.True(toggle.anim.GetBool("open"));
        w.StepSeconds(0.2f);
        Assert.False(toggle.anim.GetBool("open"));
        w.StepSeconds(2f);
        Assert.True(toggle.anim.GetBool("open"));
        Assert.Equal(sounds / 2, tape.Count("doorClose"));
        Assert.Equal(sounds / 2, tape.Count("doorOpen"));
        Assert.Empty(w.Run.Errors());
    }

    [Fact]
    public void The_flip_book_cycles_its_images_every_tenth_of_a_second()
    {
        var sprites = Sprites(3);
        SpriteRenderer view = null!;
        using var w = CameraTests.Scene(() =>
        {
            var go = new GameObject("Torch");
            view = go.AddComponent<SpriteRenderer>();
            var book = go.AddComponent<SimpleAnimation>();
            book.ownerSpriteRenderer = view;
            book.spriters.AddRange(sprites);
        });
        var shown = new List<int>();
        var at = new List<int>();
        Sprite? last = null;
        // At about 6 frames an image, 70 frames give at least the 11 changes compared below; Take
        // drops a possible twelfth.
        for (int f = 0; f < 70; f++)
        {
            w.Run.Step();
            if (view.sprite != last)
            {
                last = view.sprite;
                shown.Add(Array.IndexOf(sprites, last));
                at.Add(f);
            }
        }

        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0, 1, 2, 0, 1 }, shown.Take(11));
        for (int i = 1; i < at.Count; i++)
        {
            // A tenth of a second is 6 frames; one frame either way is accepted because a change
            // can only show on a whole frame.
            Assert.InRange(at[i] - at[i - 1], 5, 7);
        }
    }

    [Fact]
    public void A_flip_book_without_images_warns_and_draws_nothing()
    {
        SpriteRenderer view = null!;
        using var w = CameraTests.Scene(() =>
        {
            var go = new GameObject("Torch");
            view = go.AddComponent<SpriteRenderer>();
            go.AddComponent<SimpleAnimation>().ownerSpriteRenderer = view;
        });
        w.Run.StepSeconds(0.5f);
        Assert.Null(view.sprite);
        Assert.Contains(w.Run.Log.Lines, l => l.Message.Contains("has no images"));
    }

    [Fact]
    public void The_button_press_look_follows_the_pointer()
    {
        using var w = new World();
        RegisterDoor(w.Run);
        var go = new GameObject("Button");
        var fx = go.AddComponent<BtnPressFX>();
        fx.btnAnim = Door(go);
        w.Run.Step();
        // The handlers are called directly and the bool is read without stepping a frame, so they
        // have to set it themselves.
        fx.OnPointerEnter(new PointerEventData());
        Assert.True(fx.btnAnim.GetBool("holding"));
        fx.OnPointerExit(new PointerEventData());
        Assert.False(fx.btnAnim.GetBool("holding"));
    }
}
