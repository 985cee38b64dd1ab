/*
 * Drives conversations from the trigger that starts them to the manager that shows and ends them.
 * Start builds a menu-flow level with a dialog panel and two triggers, and every test begins by
 * touching the first one, which hands its lines to the shared DialogManager. Next and Skip then
 * move the conversation on or end it, and the tests check what that gives back: the panel, the
 * HUD, the player and the game state. Bubble steps the world before it reads the text, so reading
 * a line also moves time on.
 */
namespace Lanternfield.Game.Tests.ui;

public class DialogTests
{
    private static readonly Sprite Hero = Panels.Picture("hero");
    private static readonly Sprite Keeper = Panels.Picture("keeper");

    /// <summary>
    /// The portraits stay the same for every line, hero left and keeper right; the flag picks which
    /// of the two speaks.
    /// </summary>
    private static Dialogs Line(string text, bool left) => new() { leftIcon = Hero, rightIcon = Keeper, isLeftFirst = left, messages = text };

    private static Dialogs[] Talk(int lines) => Enumerable.Range(1, lines).Select(i => Line("Line " + i, i % 2 == 0)).ToArray();

    /// <summary>A level of the menu-flow world, in play, with a dialog panel and two triggers (each its own talking character).</summary>
    private static FlowWorld Start(Action<DialogTrigger>? tune = null)
    {
        var w = new FlowWorld(levels: 1)
        {
            TuneManager = _ =>
            {
                Panels.Dialogs();
                for (int i = 1; i <= 2; i++)
                {
                    var trigger = new GameObject("Trigger " + i).AddComponent<DialogTrigger>();
                    trigger.talkingGuy = new GameObject("Keeper " + i);
                    trigger.dialogs = Talk(3);
                    // Runs once per trigger and after the defaults are set, so a test can replace
                    // the lines or flip a flag on both triggers alike.
                    tune?.Invoke(trigger);
                }
            },
        };
        w.Playing();
        return w;
    }

    private static DialogTrigger Trigger(int i) => GameObject.Find("Trigger " + i)!.GetComponent<DialogTrigger>()!;

    private static DialogManager Manager => DialogManager.Instance!;

    /// <summary>
    /// Steps 20 frames before reading, because the bubble's text is typed out over time and an
    /// earlier read could find only part of the line. It works on whichever bubble the manager
    /// holds as current, so call it once after each change of line.
    /// </summary>
    private static string Bubble(FlowWorld w)
    {
        w.Step(20);
        var bubble = Manager.currentDialogue!;
        Assert.True(bubble.gameObject.activeInHierarchy);
        return bubble.GetComponent<Text>()!.text;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_conversation_of_three_lines_shows_one_per_press_and_the_fourth_press_gives_play_back(bool disableWhenDone)
    {
        using var w = Start(t => t.disableWhenDone = disableWhenDone);
        var trigger = Trigger(1);
        trigger.OnContactPlayer();

        Assert.True(Manager.isWorking);
        Assert.True(w.Shown(Manager.Panel));
        Assert.False(w.Shown(w.Menu.GUI));
        Assert.False(w.Shown(w.Menu.Controller));
        // Opening a conversation must stop the player as well as swap the HUD and controls for the
        // panel; the end of this test checks that the same things come back.
        Assert.False(w.Manager.Player!.isPlaying);
        Assert.Equal(GameManager.GameState.Waiting, w.State);

        // Line 1 is the right speaker's: right portrait lit, left one dimmed.
        Assert.Equal("Line 1", Bubble(w));
        // An instantiated bubble may carry the "(Clone)" suffix, so it is stripped before the name
        // is compared with the template's.
        Assert.Equal("Right Bubble", Manager.currentDialogue!.name.Replace("(Clone)", string.Empty, StringComparison.Ordinal).Trim());
        Assert.Equal(Color.white, Manager.rightIconImage!.color);
        Assert.Equal(Manager.colorNoTalk, Manager.leftIconImage!.color);
        Assert.Same(Hero, Manager.leftIconImage.sprite);
        Assert.Same(Keeper, Manager.rightIconImage.sprite);

        Manager.Next();
        Assert.Equal("Line 2", Bubble(w));
        Assert.Equal(Color.white, Manager.leftIconImage.color);
        Assert.Equal(Manager.colorNoTalk, Manager.rightIconImage.color);
        // One active typer means the first line's bubble is no longer on display beside the
        // second.
        Assert.Single(EngineObject.FindObjectsOfType<TextTyper>(), t => t.gameObject.activeInHierarchy);

        Manager.Next();
        Assert.Equal("Line 3", Bubble(w));
        Assert.True(Manager.isWorking);

        Manager.Next();
        Assert.False(Manager.isWorking);
        Assert.Equal(1, w.Count("Finish Dialog"));
        Assert.False(w.Shown(Manager.Panel));
        Assert.Equal(GameManager.GameState.Playing, w.State);
        Assert.True(w.Manager.Player!.isPlaying);
        Assert.True(w.Shown(w.Menu.GUI));
        Assert.True(w.Shown(w.Menu.Controller));
        // The talking character disappears only when disableWhenDone is set, hence the negation:
        // true expects an inactive object, false an active one.
        Assert.Equal(!disableWhenDone, trigger.talkingGuy!.activeSelf);

        // The trigger has fired for good.
        trigger.OnContactPlayer();
        Assert.False(Manager.isWorking);
    }

    [Fact]
    public void Skipping_on_the_first_line_ends_as_reaching_the_end_does_and_wins_the_level_when_asked()
    {
        using var w = Start(t =>
        {
            t.isFinishLevel = true;
            t.disableWhenDone = true;
        });
        Trigger(1).OnContactPlayer();
        Manager.Skip();

        Assert.False(Manager.isWorking);
        Assert.False(w.Shown(Manager.Panel));
        // With isFinishLevel set the state goes to Finish, where an ordinary conversation returns
        // to Playing.
        Assert.Equal(GameManager.GameState.Finish, w.State);
        Assert.False(Trigger(1).talkingGuy!.activeSelf);
        // The win screen comes in two stages: the fader is almost opaque after 1.1 seconds, and
        // the finish panel is up by 3.6 seconds in total.
        w.StepSeconds(1.1f);
        Assert.True(BlackScreenFader.Instance!.Alpha > 0.99f);
        w.StepSeconds(2.5f);
        Assert.True(w.Shown(w.Menu.GameFinish));
    }

    [Fact]
    public void An_empty_conversation_opens_and_ends_at_once_and_the_next_one_still_starts()
    {
        // With no line to show, the touch must run the whole ending by itself, since no press will
        // follow to close the panel or release the player.
        using var w = Start(t => t.dialogs = Array.Empty<Dialogs>());
        Trigger(1).OnContactPlayer();
        Assert.False(Manager.isWorking);
        Assert.False(w.Shown(Manager.Panel));
        Assert.Equal(1, w.Count("Finish Dialog"));
        Assert.Equal(GameManager.GameState.Playing, w.State);
        Assert.True(w.Shown(w.Menu.GUI));
        Assert.True(w.Manager.Player!.isPlaying);

        // The tuning gave both triggers an empty array, so the second needs real lines before it
        // can prove that the manager accepts a new conversation.
        Trigger(2).dialogs = Talk(1);
        Trigger(2).OnContactPlayer();
        Assert.True(Manager.isWorking);
        Assert.Equal("Line 1", Bubble(w));
    }

    [Fact]
    public void A_second_trigger_touched_during_a_conversation_starts_nothing_and_stays_armed()
    {
        using var w = Start();
        Trigger(1).OnContactPlayer();
        // Kept to compare by reference: both triggers hold equal-looking lines, so comparing texts
        // would not reveal a swap.
        var running = Manager.dialogs;
        Trigger(2).OnContactPlayer();
        // Calls the manager directly, so the refusal is checked there too and not just by way of
        // the trigger's contact.
        Manager.StartDialog(Talk(5), null, true, true, false, Trigger(2));

        Assert.Same(running, Manager.dialogs);
        // currentDialog counts the lines already shown, so it reads 1 while the first line is up;
        // a restart or an extra advance would change it.
        Assert.Equal(1, Manager.currentDialog);
        // A refused touch must not mark the trigger as used, or the contact after the skip could
        // start nothing.
        Assert.False(Trigger(2).isWorked);
        Manager.Skip();
        Assert.Equal(GameManager.GameState.Playing, w.State);
        Assert.True(Trigger(2).talkingGuy!.activeSelf);

        Trigger(2).OnContactPlayer();
        Assert.True(Manager.isWorking);
        Assert.Same(Trigger(2).dialogs, Manager.dialogs);
    }

    [Fact]
    public void A_keeper_that_gives_the_key_hands_it_over_when_the_conversation_ends()
    {
        using var w = Start(t => t.giveKey = true);
        Trigger(1).OnContactPlayer();
        // Checked while the conversation is still open, so the key can't have been given at the
        // first touch.
        Assert.False(w.Manager.isHasKey);
        Manager.Skip();
        Assert.True(w.Manager.isHasKey);
    }

    [Fact]
    public void A_bubble_handler_shows_its_line_and_its_next_and_skip_drive_the_conversation()
    {
        using var w = Start();
        Trigger(1).OnContactPlayer();
        var holder = new GameObject("Handler");
        var handler = holder.AddComponent<DialogHandler>();
        // The handler borrows the manager's bubble templates and container, so its bubble appears
        // in the same panel as the running conversation.
        handler.RightDialog = Manager.RightDialog;
        handler.LeftDialog = Manager.LeftDialog;
        handler.messageContainer = Manager.Container;
        handler.Init("Psst!", isRightTop: true, null);
        w.Step(15);
        // Showing one message moves the counter from 0 to 1 and flips the side, so isRightTop is
        // false although Init was given true.
        Assert.Equal(1, handler.currentMessage);
        Assert.False(handler.isRightTop);
        Assert.Contains(EngineObject.FindObjectsOfType<TextTyper>(), t => t.GetComponent<Text>()!.text == "Psst!");

        handler.Next();
        // The handler's object is removed by the next frame, so a step is needed before the holder
        // can test as false.
        w.Step();
        Assert.False(holder);
        // The handler's Next also moved the manager from its first line to its second.
        Assert.Equal(2, Manager.currentDialog);

        // This handler is never given a message through Init; Skip has to end the manager's
        // conversation without one.
        var skipper = new GameObject("Skipper").AddComponent<DialogHandler>();
        w.Step();
        skipper.Skip();
        w.Step();
        Assert.False(skipper);
        Assert.False(Manager.isWorking);
    }
}
