/*
 * Checks the flying bomber's flight, its bomb rows, its pauses and its death in a headless world
 * with fixed seeds. BomberWorld gathers dropped bombs and explosions in static members, which the
 * tests read next to the boss's own state, such as LastThrowPosX and MissPoint. Record turns that
 * running state into one Pass per flight between two turns, so a row can be checked slot by slot.
 * Bombing begins at the first turn, so tests that need bombs call Play and then step through one
 * turn.
 */
namespace Lanternfield.Game.Tests.bosses;

/// <summary>The flying bomber: its flight between the turning points, its rows of bombs with one gap, damage and the death that ends the level.</summary>
public class BomberBossTests
{
    /// <summary>One pass between two turns: the gap drawn at its turn, the slot positions and the bombs dropped in it.</summary>
    private sealed class Pass
    {
        /// <summary>
        /// Zero-based index into Slots of the place left without a bomb. It can lie beyond the
        /// recorded slots when the boss turns before reaching it.
        /// </summary>
        public int Miss;
        public readonly List<float> Slots = new();
        public readonly List<BombMark> Bombs = new();
    }

    /// <summary>Steps frame by frame through <paramref name="turns"/> turns and sorts slots and bombs into the passes they belong to.</summary>
    private static List<Pass> Record(BomberWorld w, int turns)
    {
        // The starting facing, slot position and bomb count are baselines: what happened before
        // this call is not put into any pass.
        var passes = new List<Pass>();
        bool facing = w.Boss.isFacingRight();
        float last = w.Boss.LastThrowPosX;
        int bombs = BomberWorld.Bombs.Count;
        int turned = 0;
        // The loop runs until one turn more than asked for, because the pass opened by the final
        // turn is incomplete and gets dropped. With turns = 4, five passes are opened and four
        // returned. The frame limit of 6 s a turn is ample, as 10 units at 3 units a second take
        // about 3.3 s.
        for (int frame = 0; frame < 60 * 6 * (turns + 1) && turned <= turns; frame++)
        {
            w.Step();
            if (w.Boss.isFacingRight() != facing)
            {
                facing = w.Boss.isFacingRight();
                turned++;
                // The pass is opened before slots and bombs are read, so a drop in the very frame
                // of the turn counts for the new pass.
                passes.Add(new Pass { Miss = w.Boss.MissPoint });
            }

            // Until a turn is seen, the baselines follow the boss, so the rest of a half-flown
            // pass is left out.
            if (passes.Count == 0)
            {
                last = w.Boss.LastThrowPosX;
                bombs = BomberWorld.Bombs.Count;
                continue;
            }

            var pass = passes[^1];
            // A slot shows as a change of the last throw position. The empty slot moves that
            // position too, which is why Slots can hold one entry more than Bombs.
            if (w.Boss.LastThrowPosX != last)
            {
                last = w.Boss.LastThrowPosX;
                pass.Slots.Add(last);
            }

            for (; bombs < BomberWorld.Bombs.Count; bombs++)
            {
                pass.Bombs.Add(BomberWorld.Bombs[bombs]);
            }
        }

        passes.RemoveAt(passes.Count - 1); // cut short by the last turn
        return passes;
    }

    [Fact]
    public void It_hovers_until_the_fight_then_flies_between_its_turning_points_at_its_height_and_drops_nothing_before_the_first_turn()
    {
        using var w = new BomberWorld();
        Assert.Equal(new Vector2(-2, BomberWorld.Height), w.Boss.LeftPos);
        Assert.Equal(new Vector2(8, BomberWorld.Height), w.Boss.RightPos);
        Assert.Equal(new Vector2(-1, 0), w.Boss._direction);
        w.StepSeconds(1f);
        Assert.Equal(BomberWorld.StartX, w.X);

        w.Boss.Play();
        w.StepSeconds(1f);
        // One second of flight covers 3 units to the left.
        Assert.Equal(BomberWorld.StartX - 3f, w.X, 2);
        Assert.Empty(BomberWorld.Bombs);
        Assert.False(w.Boss.IsThrowing);

        w.StepTurns(1);
        // The turn comes in the first frame past the point, and a frame covers 3 / 60 = 0.05
        // units, hence the range of 0.06.
        Assert.InRange(w.X, -2.06f, -2f);
        Assert.True(w.Boss.isFacingRight());
        Assert.Equal(new Vector2(1, 0), w.Boss._direction);
        Assert.True(w.Boss.IsThrowing);
        // The turning points at -2 and 8 are 10 units apart, shared among 7 spacings: about 1.43
        // units each.
        Assert.Equal(10f / 7f, w.Boss.distance2bombs, 4);

        w.StepTurns(1);
        Assert.InRange(w.X, 8f, 8.06f);
        Assert.False(w.Boss.isFacingRight());
        Assert.Equal(BomberWorld.Height, w.Boss.transform.position.Y);
        // A second Play in mid-fight must leave the bombing switched on.
        w.Boss.Play();
        Assert.True(w.Boss.IsThrowing);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(21)]
    [InlineData(77)]
    public void Every_pass_leaves_exactly_its_drawn_slot_empty_and_spaces_slots_by_distance_from_the_last(int seed)
    {
        using var w = new BomberWorld(seed: seed);
        w.Boss.Play();
        // The boss drops nothing before its first turn, so recording starts after it.
        w.StepTurns(1);
        var passes = Record(w, 4);
        Assert.Equal(4, passes.Count);
        float d = w.Boss.distance2bombs;
        int gapsSeen = 0;
        for (int p = 0; p < passes.Count; p++)
        {
            var pass = passes[p];
            // If the drawn index is 5 and the pass has 5 slots, numbered 0 to 4, the gap was never
            // reached and the pass has as many bombs as slots. With 6 slots it has 5 bombs.
            bool gapReached = pass.Miss < pass.Slots.Count;
            gapsSeen += gapReached ? 1 : 0;
            Assert.Equal(pass.Slots.Count - (gapReached ? 1 : 0), pass.Bombs.Count);
            Assert.All(pass.Bombs, b => Assert.NotEqual(pass.Miss, b.Slot));
            Assert.All(pass.Bombs, b => Assert.Equal(pass.Miss, b.Miss));
            Assert.Equal(pass.Bombs.Count, pass.Bombs.Select(b => b.Slot).Distinct().Count());
            // The slot number on a bomb must lead to the position recorded for that slot, which
            // ties the two lists together.
            Assert.All(pass.Bombs, b => Assert.Equal(pass.Slots[b.Slot], b.X, 3));
            for (int i = 1; i < pass.Slots.Count; i++)
            {
                // A slot falls in the first frame at or past the spacing, so it may come late by
                // one frame of flight, 0.05 units, plus rounding.
                Assert.InRange(MathF.Abs(pass.Slots[i] - pass.Slots[i - 1]), d, d + 0.051f);
            }

            // After a turn the first slot comes one spacing back from the last slot of the pass before.
            if (p > 0)
            {
                Assert.InRange(MathF.Abs(pass.Slots[0] - passes[p - 1].Slots[^1]), d, d + 0.051f);
            }
        }

        Assert.Equal(BomberWorld.Bombs.Count, w.Sounds.Count("drop"));
        // Without this the test could pass on runs in which no pass ever reached its gap.
        Assert.True(gapsSeen > 0);
    }

    [Fact]
    public void A_pause_or_a_game_state_other_than_playing_stops_the_flight_without_missing_or_adding_a_slot()
    {
        // Flies the same seeded course with or without interruptions and returns the bomb
        // positions as a new list, which outlives the world it came from.
        static List<float> Slots(bool interrupt)
        {
            using var w = new BomberWorld(seed: 9);
            w.Boss.Play();
            w.StepTurns(1);
            w.StepSeconds(1.3f);
            if (interrupt)
            {
                float x = w.X;
                int bombs = BomberWorld.Bombs.Count;
                // Time scale and game state are tried one after the other, each put back before
                // the next, so that each has to stop the flight by itself.
                Time.timeScale = 0;
                w.StepSeconds(1f);
                Time.timeScale = 1;
                w.World.Manager.State = GameManager.GameState.Waiting;
                w.StepSeconds(1f);
                Assert.Equal(x, w.X);
                Assert.Equal(bombs, BomberWorld.Bombs.Count);
                w.World.Manager.State = GameManager.GameState.Playing;
            }

            w.StepTurns(2);
            return BomberWorld.Bombs.Select(b => b.X).ToList();
        }

        var steady = Slots(false);
        var interrupted = Slots(true);
        // Makes sure there are enough bombs for the comparison to mean something.
        Assert.True(steady.Count > 8);
        Assert.Equal(steady.Count, interrupted.Count);
        for (int i = 0; i < steady.Count; i++)
        {
            Assert.Equal(steady[i], interrupted[i], 3);
        }
    }

    [Fact]
    public void A_continue_after_a_game_over_picks_the_bombing_up_where_it_stopped()
    {
        using var w = new BomberWorld();
        w.Boss.Play();
        w.StepTurns(1);
        w.StepSeconds(1f);
        w.World.Manager.GameOver(false);
        w.StepSeconds(3f);
        int bombs = BomberWorld.Bombs.Count;
        float x = w.X;
        Assert.Equal(x, w.X);

        w.World.Manager.Continue();
        // Play comes back 1.5 s after a continue, so at 1.4 s neither the position nor the bomb
        // count may have changed.
        w.StepSeconds(1.4f);
        Assert.Equal(bombs, BomberWorld.Bombs.Count);
        Assert.Equal(x, w.X);
        w.StepTurns(2);
        Assert.True(BomberWorld.Bombs.Count >= bombs + 6, "bombs fall again after the continue");
    }

    [Theory]
    [InlineData(1, -5f, 5f, false)]
    [InlineData(0, -5f, 5f, true)]
    [InlineData(8, 0f, 0f, true)]
    public void A_row_without_spacing_drops_no_bomb_and_never_hangs(int slots, float left, float right, bool warns)
    {
        // The three cases are a single slot, no slots, and eight slots on a row of zero width.
        // None gives a usable spacing, but the single slot is accepted without a warning in the
        // log.
        using var w = new BomberWorld(b =>
        {
            b.totalBombInARow = slots;
            b.localLeftPosX = left;
            b.localRightPosX = right;
        });
        w.Boss.Play();
        w.StepSeconds(8f);
        Assert.Empty(BomberWorld.Bombs);
        Assert.Equal(0, w.Sounds.Count("drop"));
        Assert.Equal(warns, w.Run.Log.Lines.Any(l => l.Message.Contains("drops no bombs", StringComparison.Ordinal)));
    }

    [Fact]
    public void Hits_count_only_during_the_fight_and_the_last_one_stops_flight_and_bombs_and_finishes_the_level_with_three_stars()
    {
        using var w = new BomberWorld();
        w.Hit(100);
        Assert.Equal(500, w.Boss.currentHealth);

        w.Boss.Play();
        w.StepTurns(1);
        w.Hit(100);
        Assert.Equal(400, w.Boss.currentHealth);
        Assert.Equal(0.8f, w.Boss.healthBar!.Fraction, 3);
        Assert.Equal(0.7f, w.Sounds.VolumeOf("hurt"), 3);

        w.World.Manager.MissionStarCollected = 1;
        // Health goes 400 - 395 = 5, then 5 - 25 = -20, so it isn't clamped at zero. The hurt
        // sound counts 2, for the hits of 100 and 395; the killing hit plays none.
        w.Hit(395);
        w.Hit(25);
        Assert.Equal(-20, w.Boss.currentHealth);
        Assert.True(w.Boss.healthBar!.Fraction <= 0);
        Assert.True(w.Boss.isDead);
        Assert.Equal(2, w.Sounds.Count("hurt"));
        Assert.False(w.Boss.GetComponent<BoxCollider2D>()!.enabled);
        w.Hit(50);
        Assert.Equal(-20, w.Boss.currentHealth);

        float x = w.X;
        int bombs = BomberWorld.Bombs.Count;
        w.Step();
        Assert.Equal(3, w.World.Manager.MissionStarCollected);
        Assert.Equal(1, w.Sounds.Count("dead"));
        // The level ends 4.5 s after the kill: at about 4.3 s it is still being played with the
        // seven explosions done, and 0.3 s later it is finished.
        w.StepSeconds(4.3f);
        Assert.Equal(x, w.X);
        Assert.Equal(bombs, BomberWorld.Bombs.Count);
        Assert.Equal(7, BomberWorld.Explosions);
        Assert.Equal(GameManager.GameState.Playing, w.World.Manager.State);
        w.StepSeconds(0.3f);
        Assert.Equal(GameManager.GameState.Finish, w.World.Manager.State);
        Assert.False(w.Boss.gameObject.activeSelf);
    }

    [Fact]
    public void A_game_over_from_a_late_bomb_during_the_death_sequence_still_lets_a_continue_finish_the_level()
    {
        using var w = new BomberWorld();
        w.Boss.Play();
        w.StepSeconds(0.5f);
        w.Hit(500);
        // The game over comes 2 s into the 4.5 s death sequence. The 4 s that follow would be
        // enough to complete it, so the Dead state and the active boss prove that it is held up.
        w.StepSeconds(2f);
        w.World.Manager.GameOver(false);
        w.StepSeconds(4f);
        Assert.Equal(GameManager.GameState.Dead, w.World.Manager.State);
        Assert.True(w.Boss.gameObject.activeSelf);

        w.World.Manager.Continue();
        Assert.True(w.Run.StepUntil(() => w.World.Manager.State == GameManager.GameState.Finish, 60 * 8), "the level is finished");
        Assert.Equal(3, w.World.Manager.MissionStarCollected);
        Assert.False(w.Boss.gameObject.activeSelf);
    }
}
