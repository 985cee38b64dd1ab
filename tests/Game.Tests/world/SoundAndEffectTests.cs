/*
 * Builds tiny scenes around one component at a time and reads the state of its audio source or
 * effect object after a few steps. Player distance decides the volume in the hum and waterfall
 * tests, trigger contact changes the music, and activation or creation starts the one-shot sounds
 * and the effects. Objects are made inside setup callbacks and captured in locals, so the world
 * has to be loaded before they are used. Shared singletons such as SoundManager and HomeScreen are
 * fetched after loading.
 */
namespace Lanternfield.Game.Tests.world;

/// <summary>Sound emitters, the music switch, the effect choosers and the scene opener.</summary>
public class SoundAndEffectTests
{
    /// <summary>
    /// The samples are all zero, so these tests judge a sound by its source's clip, volume and
    /// playing state, not by its signal.
    /// </summary>
    private static AudioClip Loop(string name) => new(name, 100, new float[1000], loop: true);

    /// <summary>Moves its object by <see cref="step"/> each frame while <see cref="moving"/>.</summary>
    private sealed class Drifter : Behaviour
    {
        public bool moving = true;
        public Vector3 step = new(0.05f, 0, 0);

        protected override void Update()
        {
            if (moving)
            {
                transform.position += step;
            }
        }
    }

    [Theory]
    [InlineData(2f, 0.6f)]
    [InlineData(8f, 0f)]
    public void A_moving_platform_hums_only_near_the_player_and_falls_silent_by_the_second_check_after_it_stops(float playerDistance, float heard)
    {
        Drifter platform = null!;
        PlaySoundWhenObjMovingHelper hum = null!;
        using var w = new PlayerWorld
        {
            Extra = () =>
            {
                var go = new GameObject("Platform");
                go.transform.position = new Vector3(playerDistance, 0.7f, 0);
                platform = go.AddComponent<Drifter>();
                // A slow vertical drift replaces the default sideways one so that the distance to
                // the player barely changes: about 18 frames in 0.3 s raise the platform by some
                // 0.18 units, leaving it near 2 or 8 units away.
                platform.step = new Vector3(0, 0.01f, 0);
                hum = go.AddComponent<PlaySoundWhenObjMovingHelper>();
                hum.movingSound = Loop("hum");
            },
        };
        w.Load();
        w.StepSeconds(0.3f);
        Assert.True(hum.soundScr!.isPlaying);
        Assert.True(hum.soundScr.loop);
        // The source is playing in both cases. Out of range it runs at volume zero instead of
        // being stopped, so silence has to be checked through the volume.
        Assert.Equal(heard, hum.soundScr.volume);

        // The first check after the stop may still see the last step; the next one, 0.1 s on, cannot.
        platform.moving = false;
        w.StepSeconds(0.2f);
        // One more frame after 0.2 s makes sure the second check has run even if rounding puts it
        // slightly late.
        w.Step();
        Assert.Equal(0f, hum.soundScr.volume);
    }

    [Theory]
    [InlineData(0f, 5.9f, 0.6f)]
    [InlineData(0f, 6.1f, 0f)]
    [InlineData(5f, 0f, 0f)] // depth counts: 5 units behind and 5 to the side is 7 away
    public void A_sound_in_range_is_heard_while_the_player_is_closer_than_its_distance(float dz, float dx, float heard)
    {
        PlaySoundWhenPlayerInRange fall = null!;
        using var w = new PlayerWorld
        {
            Extra = () =>
            {
                var go = new GameObject("Waterfall");
                // The first two cases place the waterfall straight to the side, at 5.9 and 6.1, to
                // bracket the range. In the third, dz adds 5 to x as well, giving (5, 5) in x and
                // z and a distance of about 7.07.
                go.transform.position = new Vector3(dx + (dz > 0 ? 5 : 0), 0.71f, dz);
                fall = go.AddComponent<PlaySoundWhenPlayerInRange>();
                fall.movingSound = Loop("water");
            },
        };
        w.Load();
        w.StepSeconds(0.2f);
        Assert.True(fall.soundScr!.isPlaying);
        Assert.Equal(heard, fall.soundScr.volume);

        // Hidden and shown again it resumes its loop and checks.
        fall.gameObject.SetActive(false);
        w.Step(3);
        Assert.False(fall.soundScr.isPlaying);
        fall.gameObject.SetActive(true);
        w.StepSeconds(0.2f);
        Assert.True(fall.soundScr.isPlaying);
        Assert.Equal(heard, fall.soundScr.volume);
    }

    [Fact]
    public void The_music_switch_ignores_an_enemy_and_changes_the_music_once_for_the_player()
    {
        ChangeGameMusic zone = null!;
        GameObject enemy = null!;
        using var w = new PlayerWorld
        {
            Extra = () =>
            {
                zone = PlayerWorld.Box("MusicZone", new Vector2(5, 1), new Vector2(1, 4), trigger: true).AddComponent<ChangeGameMusic>();
                zone.gameMusic = Loop("boss");
                // The enemy starts at x = -3, clear of the zone around x = 5, and is moved in once
                // play is running so that its entry happens during the test. Its kinematic body
                // keeps gravity from pulling it out.
                enemy = PlayerWorld.Box("Enemy", new Vector2(-3, 1), new Vector2(0.6f, 0.6f), GameLayers.Enemies);
                enemy.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
            },
        };
        w.Load().Play();
        var sound = SoundManager.Instance!;
        enemy.transform.position = new Vector3(5, 1, 0);
        w.Step(3);
        Assert.False(zone.isWorked);
        // The clip may still be null at this point, and that passes too: what matters is that the
        // boss loop has not been chosen.
        Assert.NotEqual("boss", sound.musicAudio!.clip?.Name);

        var p = w.Player.transform.position;
        w.Player.transform.position = new Vector3(5, p.Y, p.Z);
        w.Step(3);
        Assert.True(zone.isWorked);
        Assert.Equal("boss", sound.musicAudio.clip!.Name);
        Assert.True(sound.musicAudio.loop);
        Assert.True(sound.musicAudio.isPlaying);

        // Music changed elsewhere since stays changed on a second visit.
        sound.PlayGameMusic();
        w.Player.transform.position = new Vector3(-2, p.Y, p.Z);
        w.Step(3);
        w.Player.transform.position = new Vector3(5, p.Y, p.Z);
        w.Step(3);
        Assert.NotEqual("boss", sound.musicAudio.clip?.Name);
    }

    [Fact]
    public void One_shot_and_looped_object_sounds_start_when_created()
    {
        var tape = (Sounds?)null;
        AudioSource loop = null!;
        using var w = new World();
        // The recorder is attached before the scene loads, because the ding starts with its object
        // and would otherwise be missed.
        tape = new Sounds(w.Run.Runtime);
        w.Run.AddScene("Test", _ =>
        {
            new GameObject("Sound", typeof(SoundManager));
            new GameObject("Ding").AddComponent<SimplePlaySound>().sound = new AudioClip("ding", 100, new float[10]);
            var go = new GameObject("Engine");
            loop = go.AddComponent<AudioSource>();
            loop.loop = true;
            // With automatic play off, a playing source at the end shows that Sound3DObject
            // started it after assigning the clip.
            loop.playOnAwake = false;
            go.AddComponent<Sound3DObject>().loop3DSound = Loop("engine");
        });
        Assert.True(w.Run.LoadScene("Test"));
        w.Run.Step();
        Assert.Equal(1, tape.Count("ding"));
        Assert.True(loop.isPlaying);
        Assert.Equal("engine", loop.clip!.Name);
    }

    [Theory]
    [InlineData(EffectChoose.Type.Effect1, true, false, false)]
    [InlineData(EffectChoose.Type.Effect2, false, true, false)]
    [InlineData(EffectChoose.Type.Effect3, false, false, true)]
    public void The_effect_chooser_keeps_only_the_chosen_child_on(EffectChoose.Type type, bool one, bool two, bool three)
    {
        GameObject[] fx = null!;
        using var w = CameraTests.Scene(() =>
        {
            var go = new GameObject("Torch");
            fx = new[] { new GameObject("FX1"), new GameObject("FX2"), new GameObject("FX3") };
            foreach (var f in fx)
            {
                f.transform.SetParent(go.transform, false);
            }

            // FX1 begins hidden and the other two visible, so the Effect1 case shows that the
            // chooser turns its choice on as well as turning the rest off.
            fx[0].SetActive(false);
            var choose = go.AddComponent<EffectChoose>();
            choose.effectType = type;
            choose.FX1 = fx[0];
            choose.FX2 = fx[1];
            choose.FX3 = fx[2];
        });
        Assert.Equal(new[] { one, two, three }, fx.Select(f => f.activeSelf));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_effect_helper_makes_the_chosen_effect_and_keeps_it_with_its_object(bool asChild, bool upsideDown)
    {
        EffectChooseHelper helper = null!;
        using var w = new PlayerWorld();
        // Templates must be registered before Resources.Load asks for them by name further down.
        w.Run.Runtime.Templates.Register("Spark1", () => new GameObject("Spark1"));
        w.Run.Runtime.Templates.Register("Spark2", () => new GameObject("Spark2"));
        w.Tune = p =>
        {
            if (upsideDown)
            {
                // The player's y scale is turned negative here, and the effect's x scale is what
                // changes in answer: y = -1 on the player gives x = -1 on the effect.
                p.transform.localScale = new Vector3(1, -1, 1);
            }
        };
        w.Load();
        var go = new GameObject("Helper");
        go.transform.position = new Vector3(2, 3, 0);
        // The object is inactive while the helper's fields are filled in, so the component does
        // not start with them unset. Activating it creates the effect at once, which is why it can
        // be read without a step.
        go.SetActive(false);
        helper = go.AddComponent<EffectChooseHelper>();
        helper.effectChoose = EffectType.Effect2;
        helper.Effect1 = Resources.Load("Spark1");
        helper.Effect2 = Resources.Load("Spark2");
        helper.setFxAsChild = asChild;
        helper.scaleWithPlayer = true;
        helper.autoDestroy = 1;
        go.SetActive(true);

        var fx = helper.effect!;
        Assert.StartsWith("Spark2", fx.name);
        Assert.Equal(new Vector3(2, 3, 0), fx.transform.position);
        Assert.Equal(asChild, fx.transform.parent == go.transform);
        Assert.Equal(upsideDown ? -1f : 1f, fx.transform.localScale.X);

        // The effect must follow this move in both modes, including when it has no parent to carry
        // it along.
        go.transform.position = new Vector3(6, 1, 0);
        w.Step();
        Assert.Equal(new Vector3(6, 1, 0), fx.transform.position);
        // Together with the step before it, this passes the one-second autoDestroy time, after
        // which the helper object converts to false.
        w.StepSeconds(1.05f);
        Assert.False(go);
    }

    [Fact]
    public void The_scene_opener_leaves_the_level_and_loads_behind_the_home_screen_or_warns_without_one()
    {
        OpenScene opener = null!;
        using (var w = CameraTests.Scene(() => opener = new GameObject("Btn").AddComponent<OpenScene>()))
        {
            // A real level number is stored first so that the reset to -1 can be seen. The reset
            // happens with or without a home screen; without one, a warning takes the place of
            // loading.
            ProgressStore.levelPlaying = 4;
            opener.Open();
            Assert.Equal(-1, ProgressStore.levelPlaying);
            Assert.Contains(w.Run.Log.Lines, l => l.Message.Contains("needs a HomeScreen"));
        }

        using (var w = CameraTests.Scene(() =>
        {
            new GameObject("Home", typeof(HomeScreen));
            opener = new GameObject("Btn").AddComponent<OpenScene>();
            opener.sceneName = "Shop";
        }))
        {
            w.Run.AddScene("Shop", _ => new GameObject("ShopMarker"));
            ProgressStore.levelPlaying = 4;
            opener.Open();
            Assert.Equal(-1, ProgressStore.levelPlaying);
            // Loading is already under way when Open returns, but the new scene arrives later, so
            // its marker is awaited for up to 120 steps.
            Assert.True(HomeScreen.Instance!.IsLoading);
            Assert.True(w.Run.StepUntil(() => GameObject.Find("ShopMarker") != null, 120), "the shop opens");
        }
    }
}
