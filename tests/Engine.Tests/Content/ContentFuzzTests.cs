/*
 * Feeds randomly damaged content to the scene builder and checks that damage comes back as errors,
 * not exceptions. Each round mutates the original text of one file, writes it over the old one and
 * builds the scene twice in a fresh runner: directly through the ContentSceneSource, then through
 * LoadScene. Both ways must agree on whether the scene is good. Mutate makes the damage, with
 * FindDigit helping it to locate numbers.
 */
namespace Lanternfield.Engine.Tests.Content;

public sealed class ContentFuzzTests
{
    /// <summary>
    /// Characters that matter to JSON: brackets, quotes, escapes, number parts and the first
    /// letters of true, false and null. Edits drawn from them tend to hit the syntax.
    /// </summary>
    private const string Punctuation = "{}[]:,\"\\-.0123456789eE tfn#/";

    /// <summary>
    /// Valid files mangled at random (seeded) must either build or come back as errors from the
    /// loader; nothing may throw out of it and a failed scene leaves nothing behind.
    /// </summary>
    [Theory]
    [InlineData(ContentFixtures.ArenaFile, "Arena", 11)]
    [InlineData(ContentFixtures.LevelFile, "Level 1", 12)]
    [InlineData("levels/tiles.tsj", "Level 1", 13)]
    [InlineData("templates/Slime.json", "Arena", 14)]
    public void MutatedContentNeverThrowsOutOfTheLoader(string file, string scene, int seed)
    {
        var files = ContentFixtures.Files();
        string original = files[file];
        using var content = new TempContent(files);
        // One generator serves all 120 rounds, so an extra or missing draw in Mutate changes every
        // later text of that case.
        var rng = new System.Random(seed);
        int built = 0, failed = 0;
        for (int i = 0; i < 120; i++)
        {
            string mutated = Mutate(original, rng);
            content.Write(file, mutated);
            using var runner = ContentFixtures.Runner(content.Root);
            var source = runner.Runtime.Services.Get<ContentSceneSource>()!;

            // Straight at the source, so a fault cannot hide behind the loader's own guard.
            var build = new SceneBuild(scene);
            // The foreach drives the build through its steps, so it has to finish inside this
            // scope.
            using (runner.Runtime.BuildInto(build))
            {
                foreach (var p in source.Build(scene, build))
                {
                    Assert.InRange(p, 0f, 1f);
                }
            }

            // The directly built objects go first, or they would count in the ObjectCount checks
            // after the real load.
            runner.Runtime.DiscardBuilt(build.roots);
            bool ok = runner.LoadScene(scene);
            Assert.Equal(!build.HasErrors, ok);
            if (ok)
            {
                built++;
                Assert.True(runner.Runtime.ObjectCount > 0);
            }
            else
            {
                failed++;
                Assert.Equal(0, runner.Runtime.ObjectCount);
                // An error reads as file, place and message, parted by colons, with no colon in
                // the file part.
                Assert.All(build.Errors, e => Assert.Matches("^[^:]+: .+: .+", e));
            }
        }

        // Without this, edits that never did harm would let the test pass while proving nothing.
        Assert.True(failed > 0, $"the mutations should break some files (built {built})");
    }

    /// <summary>
    /// Applies one to three edits, each to the result of the one before, and stops early once a
    /// single character or less is left.
    /// </summary>
    private static string Mutate(string text, System.Random rng)
    {
        var s = new System.Text.StringBuilder(text);
        int edits = 1 + rng.Next(3);
        for (int e = 0; e < edits && s.Length > 1; e++)
        {
            int at = rng.Next(s.Length);
            switch (rng.Next(7))
            {
                case 0:
                    // The length is cut to what remains: at the second to last character, no more
                    // than 2 can be removed.
                    s.Remove(at, System.Math.Min(1 + rng.Next(8), s.Length - at));
                    break;
                case 1:
                    s.Insert(at, Punctuation[rng.Next(Punctuation.Length)]);
                    break;
                case 2:
                    s[at] = Punctuation[rng.Next(Punctuation.Length)];
                    break;
                case 3:
                    s.Length = at; // truncated file
                    break;
                case 4:
                    {
                        // Copies up to 40 characters from here to a random place, which yields
                        // repeated keys, doubled objects or broken nesting.
                        int len = System.Math.Min(1 + rng.Next(40), s.Length - at);
                        s.Insert(rng.Next(s.Length), s.ToString(at, len));
                        break;
                    }

                case 5:
                    {
                        // Swap a number for an extreme one.
                        string[] extremes = { "-1", "0", "4097", "99999999", "1e309", "-2147483649", "0.5", "4294967295" };
                        // The search can start inside a number: in 16, starting at the 6, a swap
                        // for 4097 gives 14097. A minus sign in front stays, so -5 can become --1.
                        int digit = FindDigit(s, at);
                        if (digit >= 0)
                        {
                            int end = digit;
                            while (end < s.Length && char.IsDigit(s[end]))
                            {
                                end++;
                            }

                            s.Remove(digit, end - digit).Insert(digit, extremes[rng.Next(extremes.Length)]);
                        }

                        break;
                    }

                default:
                    {
                        // Misspell a name: add a letter after a quote.
                        int q = s.ToString().IndexOf('"', at);
                        // The quote found may open or close a string. After an opening one the
                        // name changes; after a closing one the letter stands outside and breaks
                        // the syntax.
                        if (q >= 0 && q + 1 < s.Length)
                        {
                            s.Insert(q + 1, "x");
                        }

                        break;
                    }
            }
        }

        return s.ToString();
    }

    /// <summary>
    /// Returns the index of the first digit at or after the start, or -1 when none follows, in
    /// which case the caller leaves the text as it is.
    /// </summary>
    private static int FindDigit(System.Text.StringBuilder s, int from)
    {
        for (int i = from; i < s.Length; i++)
        {
            if (char.IsDigit(s[i]))
            {
                return i;
            }
        }

        return -1;
    }
}
