/*
 * Drives audio sources through a headless runner and reads the mixer's voice list to see what
 * would be heard. Each test makes the runner first, then the mixer and sources, starts sounds, and
 * steps time by hand, so clip ends and volume changes fall at known moments. Clips are silent,
 * since only timing, volume and voice bookkeeping are checked. A source has one main voice for its
 * own clip and may have further one-shot voices, which end separately.
 */
namespace Lanternfield.Engine.Tests.Audio;

public class AudioOutputTests
{
    /// <summary>A silent clip of the given length in seconds (1000 samples a second).</summary>
    private static AudioClip Clip(float seconds, string name = "c") => new(name, 1000, new float[(int)(seconds * 1000)]);

    /// <summary>
    /// Turns playOnAwake off so that a sound starts only where the test calls for it. Call it after
    /// the runner is made, as the tests here do, because it creates a game object.
    /// </summary>
    private static AudioSource Output(AudioClip? clip = null, bool loop = false)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    [Fact]
    public void A_clip_ends_on_time_and_frees_its_voice_even_while_the_game_is_paused()
    {
        using var run = new HeadlessRunner();
        var mixer = AudioMixer.For(run.Runtime);
        var source = Output(Clip(0.5f));
        source.Play();
        Time.timeScale = 0; // sound runs on real time
        // The clip lasts 0.5 s: at 0.45 s it must still play, and at 0.55 s it must be over,
        // although game time has not moved.
        run.StepSeconds(0.45f);
        Assert.True(source.isPlaying, $"stopped early at {source.time:0.###} s");
        run.StepSeconds(0.1f);
        Assert.False(source.isPlaying);
        Assert.Empty(mixer.Voices);
    }

    [Fact]
    public void One_shots_end_by_themselves_and_leave_the_output_clip_alone()
    {
        using var run = new HeadlessRunner();
        var mixer = AudioMixer.For(run.Runtime);
        var source = Output(Clip(10f), loop: true);
        source.volume = 0.5f;
        source.Play();
        source.PlayOneShot(Clip(0.2f, "shot"), 0.5f);
        var shot = mixer.Voices.Single(v => v.IsOneShot);
        // The source's volume times the scale given to the call: 0.5 x 0.5 = 0.25.
        Assert.Equal(0.25f, shot.Volume, 3);
        // Just past the 0.2 s shot but far from the end of the 10 s loop, so only the one-shot
        // voice may go.
        run.StepSeconds(0.25f);
        Assert.DoesNotContain(mixer.Voices, v => v.IsOneShot);
        Assert.True(source.isPlaying);

        source.PlayOneShot(null); // an empty clip plays nothing
        Assert.Single(mixer.Voices);
    }

    [Theory]
    [InlineData(0f, 20f, 1f)] // no fall-off: the same everywhere
    [InlineData(1f, 2f, 1f)] // within the near distance
    [InlineData(1f, 7f, 0.5f)] // half way from 4 to 10
    [InlineData(1f, 12f, 0f)] // beyond the far distance
    [InlineData(0.5f, 12f, 0.5f)] // half blended: half of it never fades
    public void A_sound_with_fall_off_fades_with_its_distance_from_the_main_camera(float blend, float away, float expected)
    {
        using var run = new HeadlessRunner();
        var mixer = AudioMixer.For(run.Runtime);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new System.Numerics.Vector3(3, 1, -10);
        var source = Output(Clip(10f), loop: true);
        // The camera is 10 units away in z, yet a source 2 units to the side must play at full
        // volume. Depth is therefore left out of the distance; with it the distance would be about
        // 10.2, past the far limit.
        source.transform.position = new System.Numerics.Vector3(3 + away, 1, 0);
        source.spatialBlend = blend;
        source.minDistance = 4;
        source.maxDistance = 10;
        source.Play();
        run.Step();
        // Fall-off runs linearly between the two distances: at 7 it is (10 - 7) / (10 - 4) = 0.5.
        // The blend mixes that with full volume, so at 12 with blend 0.5 the result is 0.5 x 1 +
        // 0.5 x 0 = 0.5.
        Assert.Equal(expected, mixer.Voices.Single().Volume, 3);
    }

    [Fact]
    public void A_world_sound_is_quiet_while_game_time_stands_still_and_a_menu_sound_is_not()
    {
        using var run = new HeadlessRunner();
        var mixer = AudioMixer.For(run.Runtime);
        var world = Output(Clip(10f), loop: true);
        world.pauseWithGame = true;
        world.volume = 0.5f;
        var menu = Output(Clip(10f), loop: true);
        world.Play();
        menu.Play();
        world.PlayOneShot(Clip(1f, "thud")); // a one-shot already on its way finishes as it was
        // The world source owns two voices here, so one-shots are left out to make Single find its
        // main voice.
        float Of(AudioSource s) => mixer.Voices.Single(v => v.Source == s && !v.IsOneShot).Volume;

        Time.timeScale = 0;
        // A step is needed after the time scale changes, because playing voices take their new
        // volume when the runner steps.
        run.Step();
        Assert.Equal(0f, Of(world));
        Assert.Equal(1f, Of(menu));
        Assert.Equal(0.5f, mixer.Voices.Single(v => v.IsOneShot).Volume, 3);

        Time.timeScale = 1;
        run.Step();
        Assert.Equal(0.5f, Of(world), 3);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        using var run = new HeadlessRunner();
        var source = Output(Clip(0.25f), loop: true);
        source.Play();
        // 1.1 s is four full passes of the 0.25 s clip plus 0.1 s, so the position must have
        // wrapped back into the clip.
        run.StepSeconds(1.1f);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0f, 0.25f);
    }

    [Fact]
    public void Pitch_speeds_playback_pause_holds_it_and_stop_ends_it()
    {
        using var run = new HeadlessRunner();
        var source = Output(Clip(1f));
        source.pitch = 2f;
        source.Play();
        run.StepSeconds(0.25f);
        // A quarter second at double pitch moves 0.5 s through the clip; the range leaves room for
        // the size of a step.
        Assert.InRange(source.time, 0.49f, 0.54f);
        source.Pause();
        float held = source.time;
        run.StepSeconds(1f);
        Assert.Equal(held, source.time);
        // A paused source reports that it is not playing, just like a stopped one, but it keeps
        // its position and UnPause carries on from there.
        Assert.False(source.isPlaying);
        source.UnPause();
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Empty(AudioMixer.For(run.Runtime).Voices);
    }

    [Fact]
    public void Volume_follows_the_output_the_master_and_mute()
    {
        using var run = new HeadlessRunner();
        var mixer = AudioMixer.For(run.Runtime);
        var source = Output(Clip(5f));
        source.volume = 0f;
        source.Play();
        // Held from before the changes: a sound started at volume 0 still gets a voice, and that
        // same voice must follow later settings.
        var voice = mixer.Voices.Single();
        source.volume = 1f; // turned up while playing, as god mode does
        mixer.MasterVolume = 0.5f;
        run.Step();
        Assert.Equal(0.5f, voice.Volume, 3);
        source.mute = true;
        run.Step();
        Assert.Equal(0f, voice.Volume);
        Assert.True(source.isPlaying); // muted music keeps its place
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_deactivation_stops_everything()
    {
        using var run = new HeadlessRunner();
        var mixer = AudioMixer.For(run.Runtime);
        var go = new GameObject("music");
        // Deactivated before the component is added, so the clip can be set before the source
        // wakes. playOnAwake is left at its default, which must be on for this test to pass.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Clip(3f);
        go.SetActive(true);
        Assert.True(source.isPlaying);
        source.PlayOneShot(Clip(3f));
        go.SetActive(false);
        Assert.False(source.isPlaying);
        Assert.Empty(mixer.Voices);
    }

    [Fact]
    public void The_voice_cap_drops_the_oldest_one_shots_first()
    {
        using var run = new HeadlessRunner();
        var mixer = AudioMixer.For(run.Runtime);
        // One music voice and six one-shots make seven for four places, so three are dropped: fx0,
        // fx1 and fx2. The music is the oldest voice of all but is spared because it is not a
        // one-shot.
        mixer.MaxVoices = 4;
        var music = Output(Clip(60f, "music"), loop: true);
        music.Play();
        var fx = Output();
        for (int i = 0; i < 6; i++)
        {
            fx.PlayOneShot(Clip(5f, "fx" + i));
        }

        Assert.Equal(new[] { "music", "fx3", "fx4", "fx5" }, mixer.Voices.Select(v => v.Clip.Name));
        Assert.Equal(3, mixer.DroppedVoices);
        Assert.True(music.isPlaying);

        // Ids are never reused, so the host tells a new sound from an old one.
        Assert.Equal(mixer.Voices.Count, mixer.Voices.Select(v => v.Id).Distinct().Count());
    }

    // One-shot voices come from a pool made with the mixer and refilled as sounds end: a voice
    // taken again must carry its new sound only, never a spare's blank or the last sound's state.
    [Fact]
    public void Bursts_of_one_shots_past_the_cap_get_their_own_clips_and_new_ids_from_reused_voices()
    {
        using var run = new HeadlessRunner();
        var mixer = AudioMixer.For(run.Runtime);
        var first = Output();
        var second = Output();
        // Kept across both bursts, so an id handed out again when a voice is reused makes Add
        // return false and fails the test.
        var ids = new HashSet<long>();
        for (int burst = 0; burst < 2; burst++)
        {
            // The second burst plays from another source, so a reused voice that still pointed at
            // its former source would be noticed.
            var source = burst == 0 ? first : second;
            for (int i = 0; i < AudioMixer.DefaultMaxVoices + 6; i++)
            {
                source.PlayOneShot(Clip(0.2f, $"b{burst}-{i}"), 0.5f);
            }

            Assert.Equal(AudioMixer.DefaultMaxVoices, mixer.Voices.Count);
            Assert.All(mixer.Voices, v =>
            {
                Assert.StartsWith($"b{burst}-", v.Clip.Name);
                Assert.Same(source, v.Source);
                // Checked before any step: a reused voice must start at zero and have its volume
                // already, not wait for the next update.
                Assert.Equal(0f, v.Time);
                Assert.Equal(0.5f, v.Volume, 3);
                Assert.True(ids.Add(v.Id));
            });
            Assert.Equal("b" + burst + "-6", mixer.Voices[0].Clip.Name); // the six oldest were dropped
            run.StepSeconds(0.1f);
            Assert.All(mixer.Voices, v => Assert.True(v.Time > 0));
            // Brings the total to 0.3 s, past the 0.2 s clips, so every voice is free again before
            // the next burst.
            run.StepSeconds(0.2f);
            Assert.Empty(mixer.Voices);
        }
    }
}
