/*
 * Covers the two tutorial windows: the hint window that flags open, and the picture window. Start
 * builds a level with two flags and both windows and puts it into play. Tests call OnContactPlayer
 * directly instead of walking the player into a flag, then read the window, the time scale and the
 * sound counts. Both windows freeze the game through the global Time.timeScale, so closing must
 * bring it back to 1.
 */
namespace Lanternfield.Game.Tests.ui;

public class TutorialTests
{
    /// <summary>
    /// The Extra callback adds the windows and flags while the level is being built. The flags'
    /// names are what Flag looks up later.
    /// </summary>
    private static Level Start()
    {
        var level = new Level
        {
            TuneSound = Panels.NamedSounds,
            Extra = () =>
            {
                Panels.Tutorials();
                new GameObject("Jump Flag").AddComponent<TutorialFlag>().tutorialType = TUTORIAL_TYPE.jump;
                new GameObject("Glide Flag").AddComponent<TutorialFlag>().tutorialType = TUTORIAL_TYPE.parachute;
                var picture = new GameObject("Picture");
                var tutorial = picture.AddComponent<Tutorial>();
                // The panel is a child object, so hiding it leaves the object that holds the
                // Tutorial active.
                tutorial.Panel = Panels.Child(picture, "Panel");
                tutorial.ImageTut = Panels.Child(tutorial.Panel, "Image").AddComponent<Image>();
            },
        };
        return level.Load().Play();
    }

    private static TutorialFlag Flag(string name) => GameObject.Find(name)!.GetComponent<TutorialFlag>()!;

    private static ShowTutorialUI Window => ShowTutorialUI.Instance!;

    /// <summary>
    /// Press and release get a frame each, so the press is seen and the next call counts as a new
    /// one.
    /// </summary>
    private static void PressJump(Level level)
    {
        level.Run.Press("<Keyboard>/space");
        level.Step();
        level.Run.Release("<Keyboard>/space");
        level.Step();
    }

    [Fact]
    public void A_flag_shows_its_hint_once_until_a_respawn_and_then_again()
    {
        using var level = Start();
        Assert.False(Window.containHolder!.activeSelf);

        Flag("Jump Flag").OnContactPlayer();
        Assert.True(Window.isShowing);
        Assert.True(Window.jumpGUI!.activeSelf);
        Assert.False(Window.meleeGUI!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(1, level.Sounds.Count("tutorial"));

        // The hint has set the time scale to 0, so this wait runs on real time.
        level.StepSeconds(1.2f);
        Window.Close();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Window.containHolder.activeSelf);
        Assert.False(Window.jumpGUI.activeSelf);

        // The flag is spent after its first showing, so touching it again opens nothing.
        Flag("Jump Flag").OnContactPlayer();
        Assert.False(Window.isShowing);

        // Dying and continuing is what arms the flag again; without it the next contact would be
        // ignored as above.
        level.Manager.GameOver(true);
        level.Manager.Continue();
        level.Step();
        Flag("Jump Flag").OnContactPlayer();
        Assert.True(Window.isShowing);
        Assert.True(Window.jumpGUI.activeSelf);
    }

    [Fact]
    public void A_second_flag_touched_while_a_hint_shows_is_ignored_and_stays_fired()
    {
        using var level = Start();
        Flag("Jump Flag").OnContactPlayer();
        Flag("Glide Flag").OnContactPlayer();
        // The glide flag counts as used although its hint never appeared, which is why touching it
        // after the close still shows nothing.
        Assert.True(Flag("Glide Flag").isWorkded);
        Assert.False(Window.parachuteGUI!.activeSelf);
        Assert.Equal(1, level.Sounds.Count("tutorial"));

        level.StepSeconds(1.2f);
        Window.Close();
        Flag("Glide Flag").OnContactPlayer();
        Assert.False(Window.isShowing);
    }

    [Fact]
    public void Jump_in_the_first_real_second_does_not_close_the_hint_and_after_it_does()
    {
        using var level = Start();
        Flag("Jump Flag").OnContactPlayer();
        // 0.8 s plus the two frames of the press is about 0.83 s, still inside the first second.
        // The next 0.3 s brings it to about 1.13 s, when the close text shows and jump works.
        level.StepSeconds(0.8f);
        PressJump(level);
        Assert.True(Window.isShowing);
        Assert.False(Window.closeTxt!.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        level.StepSeconds(0.3f);
        Assert.True(Window.closeTxt.activeSelf);
        PressJump(level);
        Assert.False(Window.isShowing);
        Assert.False(Window.closeTxt.activeSelf);
        Assert.Equal(1f, Time.timeScale);
        // One click in total: the early press made no sound.
        Assert.Equal(1, level.Sounds.Count("click"));
    }

    [Fact]
    public void The_picture_window_stops_the_run_shows_the_picture_and_freezes_until_closed()
    {
        using var level = Start();
        var tutorial = Tutorial.Instance!;
        Assert.False(tutorial.Panel!.activeSelf);
        // Gives the player some speed, so the zero checked after Open is a real stop.
        level.Player.velocity = new Vector3(3, 1, 0);
        var picture = Panels.Picture("how to glide");

        tutorial.Open(picture);
        Assert.Equal(0f, level.Player.velocity.X);
        Assert.Same(picture, tutorial.ImageTut!.sprite);
        Assert.True(tutorial.Panel.activeSelf);
        Assert.Equal(0f, Time.timeScale);

        tutorial.Close();
        Assert.False(tutorial.Panel.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }
}
