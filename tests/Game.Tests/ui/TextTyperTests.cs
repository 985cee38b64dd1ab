/*
 * Checks how TextTyper reveals a caption letter by letter: its pace, the text it picks, and what a
 * reset does. Place builds a one-object scene holding a Text and a TextTyper, and each test then
 * steps frames and reads the label. Typing begins with the first step after loading, so settings
 * changed between Place and that step still apply to the whole line.
 */
namespace Lanternfield.Game.Tests.ui;

public class TextTyperTests
{
    /// <summary>
    /// The builder callback runs inside LoadScene, so typer is null until the load succeeds. Init
    /// is called in the callback, before the typer has started.
    /// </summary>
    private static (World World, TextTyper Typer, Text Label) Place(string shown, string? init = null, bool sounds = false)
    {
        var w = new World();
        TextTyper? typer = null;
        w.Run.AddScene("Typing", _ =>
        {
            var go = new GameObject("Caption");
            go.AddComponent<Text>().text = shown;
            typer = go.AddComponent<TextTyper>();
            if (init != null)
            {
                typer.Init(init);
            }

            if (sounds)
            {
                typer.typeSound1 = Panels.Clip("type1");
                typer.typeSound2 = Panels.Clip("type2");
            }
        });
        Assert.True(w.Run.LoadScene("Typing"));
        return (w, typer!, typer!.GetComponent<Text>()!);
    }

    /// <summary>Frames until the label holds <paramref name="full"/>, recording that it only ever grew letter by letter.</summary>
    private static int FramesToType(World w, Text label, string full)
    {
        for (int frame = 1; frame <= 600; frame++)
        {
            w.Run.Step();
            // The label must be a prefix of the full text on every frame, so a wrong, leftover or
            // out-of-order letter fails at once.
            Assert.StartsWith(label.text, full, StringComparison.Ordinal);
            if (label.text == full)
            {
                return frame;
            }
        }

        Assert.Fail($"'{full}' was not typed in 600 frames; the label holds '{label.text}'");
        // Assert.Fail throws, so this line only satisfies the compiler.
        return -1;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_placed_typer_types_the_text_of_its_label_from_an_empty_box_one_letter_per_pause(bool bothSounds, int framesPerLetter)
    {
        var (w, typer, label) = Place("Hello", sounds: bothSounds);
        using var _ = w;
        w.Run.Step();
        Assert.Equal("H", label.text);
        int frames = FramesToType(w, label, "Hello");
        // The H is already shown, leaving four letters: about 4 frames at one per letter, or 8 at
        // two when both sounds are set, give or take one.
        Assert.InRange(frames, (4 * framesPerLetter) - 1, (4 * framesPerLetter) + 1);
        w.Run.Step(3);
        Assert.False(typer.IsTyping);
        Assert.Contains(w.Run.Log.Lines, l => l.Message == "Done");
    }

    [Fact]
    public void Init_before_the_start_wins_over_the_label_and_a_longer_pause_slows_the_letters()
    {
        var (w, typer, label) = Place("old text", init: "Hi there");
        using var _ = w;
        // 0.1 s is 6 frames, and the seven letters after the H take about 7 * 6 = 42.
        typer.letterPause = 0.1f;
        w.Run.Step();
        Assert.Equal("H", label.text);
        int frames = FramesToType(w, label, "Hi there");
        Assert.InRange(frames, (7 * 6) - 1, (7 * 6) + 2);
    }

    [Fact]
    public void Reset_while_typing_clears_the_label_and_types_only_the_new_line()
    {
        var (w, typer, label) = Place("A long first line that is still typing");
        using var _ = w;
        w.Run.Step(5);
        typer.Reset("Second");
        // No frame is stepped in between, so Reset itself has to clear the label and type the
        // first letter.
        Assert.Equal("S", label.text);
        FramesToType(w, label, "Second");
        // A further second shows that the first line's typing has stopped and adds nothing.
        w.Run.Step(60);
        Assert.Equal("Second", label.text);
    }
}
