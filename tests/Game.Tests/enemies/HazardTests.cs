/*
 * Puts hazards into a simulated world and checks whom they hurt, how often and what they show:
 * contact zones, spikes, lasers, a falling stone, obstacle triggers and a line-drawing helper.
 * Scene objects are mostly built in the callback given to EnemyWorld, so they exist when play
 * starts and their start-up behaviour is part of what is tested. The callback fills variables
 * declared outside it, which the test reads once Play has returned. Damage shows up in a DamageLog
 * on a dummy target or in the player's health.
 */
namespace Lanternfield.Game.Tests.enemies;

public class HazardTests
{
    /// <summary>
    /// Builds a trigger box that damages the player's layer. The tune callback runs last, so a test
    /// can override anything set here.
    /// </summary>
    private static GiveDamageToTarget Zone(Vector2 at, Vector2 size, Action<GiveDamageToTarget>? tune = null)
    {
        var go = PlayerWorld.Box("Zone", at, size, Layers.Default, trigger: true);
        var zone = go.AddComponent<GiveDamageToTarget>();
        zone.targetLayer = 1 << GameLayers.Player;
        tune?.Invoke(zone);
        return zone;
    }

    /// <summary>A kinematic receiver that jiggles a little so the physics keeps reporting its stay.</summary>
    private static DamageLog Target(Vector2 at)
    {
        var go = PlayerWorld.Box("Target", at, new Vector2(0.5f, 0.5f), GameLayers.Player, trigger: true);
        go.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        return go.AddComponent<DamageLog>();
    }

    /// <summary>
    /// Each row gives the hits expected within one second: repeated ones about a tenth of a second
    /// apart, a single one, or none when the damage is 0.
    /// </summary>
    [Theory]
    [InlineData(true, 20, 8, 10)]
    [InlineData(false, 20, 1, 1)]
    [InlineData(true, 0, 0, 0)]
    public void A_contact_zone_hits_every_rest_once_or_never(bool repeat, int damage, int min, int max)
    {
        GiveDamageToTarget? zone = null;
        DamageLog? log = null;
        using var world = new EnemyWorld(() =>
        {
            zone = Zone(new Vector2(20, 5), new Vector2(2, 2), z =>
            {
                z.repeatDamage = repeat;
                z.Damage = damage;
            });
            log = Target(new Vector2(20, 5));
        }).Play();
        // A repeating zone may already have hit during start-up, so those hits are dropped to
        // count one second only. For the single-hit zone they must stay, as its only hit may be
        // among them.
        if (repeat)
        {
            log!.Hits.Clear();
        }

        world.StepSeconds(1);
        Assert.InRange(log!.Hits.Count, min, max);

        // Enabling again makes a spent zone ready.
        zone!.enabled = false;
        zone.enabled = true;
        int before = log.Hits.Count;
        // 0.05 s is shorter than the rest between repeated hits, so a zone made ready again fits
        // in exactly one.
        world.StepSeconds(0.05f);
        Assert.Equal(damage == 0 ? 0 : 1, log.Hits.Count - before);
    }

    /// <summary>
    /// One set of spikes hangs at y 2 above the player's start and the other lies near the floor at
    /// x 6, so the same setting is met rising, falling and standing.
    /// </summary>
    [Fact]
    public void FallTo_spikes_spare_a_player_jumping_up_through_them_and_hurt_one_standing_in_them()
    {
        using var world = new EnemyWorld(() =>
        {
            Zone(new Vector2(0, 2f), new Vector2(2, 0.4f), z => z.deadDamageToPlayer = DEALDAMAGETOPLAYER.FallTo);
            Zone(new Vector2(6, 0.2f), new Vector2(2, 0.4f), z => z.deadDamageToPlayer = DEALDAMAGETOPLAYER.FallTo);
        }).Play();
        int full = world.Player.Health;
        world.Player.Jump();
        // Steps until the upward speed is used up. Full health here shows that the way up did no
        // harm, so the heart lost before landing belongs to the fall.
        world.Run.StepUntil(() => world.Player.velocity.Y <= 0, 120);
        Assert.Equal(full, world.Player.Health);
        world.Run.StepUntil(() => world.World.Mover.below, 240);
        Assert.Equal(full - 1, world.Player.Health);

        world.StepSeconds(1);
        // Only x changes; keeping the player's own y puts him among the low spikes without a fall.
        world.Player.transform.position = new Vector3(6, world.Player.transform.position.Y, 0);
        world.StepSeconds(0.2f);
        Assert.Equal(full - 2, world.Player.Health);
    }

    /// <summary>
    /// Builds a laser whose start and end are children of one object, the end 20 units to the left.
    /// The angle, in degrees, turns only the start point, which gives the reflecting type its
    /// direction.
    /// </summary>
    private static LaserObstacle Laser(Vector2 at, LaserObstacle.Type type, float angleDegrees = 0)
    {
        var go = new GameObject("Laser");
        go.transform.position = new Vector3(at, 0);
        var start = new GameObject("Start");
        start.transform.SetParent(go.transform, false);
        start.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angleDegrees * MathF.PI / 180f);
        var end = new GameObject("End");
        end.transform.SetParent(go.transform, false);
        end.transform.localPosition = new Vector3(-20, 0, 0);
        var laser = go.AddComponent<LaserObstacle>();
        laser.type = type;
        laser.startPoint = start.transform;
        laser.endPoint = end.transform;
        // The player's layer is in the mask as well as the platforms, since the beam has to stop
        // at him to touch him.
        laser.reflectLayer = (1 << GameLayers.Platform) | (1 << GameLayers.Player);
        laser.laserContactFX = Resources.Load("FX");
        laser.soundKillPlayer = EnemyWorld.HitClip;
        return laser;
    }

    [Fact]
    public void A_straight_laser_ends_at_a_wall_and_hurts_the_player_every_frame_he_is_in_it()
    {
        LaserObstacle? laser = null;
        using var world = new EnemyWorld(() =>
        {
            laser = Laser(new Vector2(9, 0.7f), LaserObstacle.Type.Normal);
            PlayerWorld.Box("Block", new Vector2(5, 3), new Vector2(1, 6), GameLayers.Platform);
        }).Play();
        var line = laser!.lineRen!;
        Assert.Equal(2, line.positionCount);
        // The block is 1 wide and centred on x 5, so a beam coming from x 9 meets its right face
        // at 5.5. The player behind it is shielded, hence no hit sound.
        Assert.Equal(5.5f, line.GetPosition(1).X, 2);
        Assert.Equal(0, world.Sounds.Count(EnemyWorld.HitClip.Name));

        // The block goes; the player now stands in the beam.
        EngineObject.Destroy(GameObject.Find("Block"));
        int full = world.Player.Health;
        world.Step(10);
        // Contact is made in nearly every one of the ten frames, as the sound count shows, yet
        // only one heart goes. The range of 9 to 10 allows one frame without contact after the
        // block is destroyed.
        Assert.Equal(full - 1, world.Player.Health);
        Assert.InRange(world.Sounds.Count(EnemyWorld.HitClip.Name), 9, 10);
        Assert.Equal(world.Player.transform.position.X + 0.4f, line.GetPosition(1).X, 1);
    }

    [Fact]
    public void A_reflecting_laser_bounces_and_ends_its_remaining_length_further_on_when_a_segment_meets_nothing()
    {
        LaserObstacle? laser = null;
        using var world = new EnemyWorld(() =>
        {
            laser = Laser(new Vector2(-20, 4), LaserObstacle.Type.Reflect, angleDegrees: -135);
            laser.numberReflect = 3;
            laser.laserLength = 30;
        }).Play();
        var line = laser!.lineRen!;

        // Up direction turned −135° points down-right: it meets the floor, bounces up-right into the open.
        Assert.Equal(3, line.positionCount);
        var start = line.GetPosition(0);
        var hit = line.GetPosition(1);
        Assert.Equal(0f, hit.Y, 2);
        float first = Vector3.Distance(start, hit);
        var dir = Vector3.Normalize(new Vector3(1, 1, 0));
        // The bounced segment starts a tenth of the first segment's length beyond the hit. From
        // (-20, 4) the first segment is 5.66 long and ends at (-16, 0), leaving 24.34 of the 30,
        // so the last point comes to about (1.61, 17.61).
        var origin = hit + (0.1f * first * dir);
        var expected = origin + ((30 - first) * dir);
        Assert.Equal(expected.X, line.GetPosition(2).X, 2);
        Assert.Equal(expected.Y, line.GetPosition(2).Y, 2);
        // Contact effects go with surfaces hit, not with segments: only the floor was met, so the
        // other two stay off.
        Assert.True(laser.contactFXList[0].activeSelf);
        Assert.False(laser.contactFXList[1].activeSelf);
        Assert.False(laser.contactFXList[2].activeSelf);

        // A ceiling over the second segment makes three segments.
        PlayerWorld.Box("Ceiling", new Vector2(-10, 8), new Vector2(30, 1), GameLayers.Platform);
        world.Step(2);
        Assert.Equal(4, line.positionCount);
        // The ceiling is 1 thick and centred on y 8, so its underside is at 7.5. The rising
        // segment gets there near x -8.5, well within the ceiling's width.
        Assert.Equal(7.5f, line.GetPosition(2).Y, 2);
        Assert.True(laser.contactFXList[1].activeSelf);
    }

    [Fact]
    public void A_hidden_falling_stone_appears_when_the_player_passes_its_trigger_and_topples_and_shakes_only_on_its_first_landing()
    {
        SmartFallingStone? stone = null;
        TriggerObstacles? trigger = null;
        GameObject? rockObject = null;
        using var world = new EnemyWorld(() =>
        {
            var rock = rockObject = PlayerWorld.Box("Stone", new Vector2(4, 6), new Vector2(0.9f, 0.9f), GameLayers.Platform);
            rock.AddComponent<Rigidbody2D>().gravityScale = 3;
            stone = rock.AddComponent<SmartFallingStone>();
            var t = PlayerWorld.Box("Trigger", new Vector2(3, 1), new Vector2(0.5f, 3), Layers.Default, trigger: true);
            trigger = t.AddComponent<TriggerObstacles>();
            trigger.targets.Add(rock);
        }).Play();
        // The trigger hides its target at the start, although the stone was built active.
        Assert.False(rockObject!.activeSelf);

        world.World.Player.MoveRight();
        world.Run.StepUntil(() => trigger!.isWorked, 120);
        world.World.Player.StopMove();
        Assert.True(rockObject.activeSelf);
        Assert.True(stone!.enabled);

        world.Run.StepUntil(() => ScreenShake.Instance!.isShaking, 120);
        Assert.True(stone.isWorked);
        // The stone's component is gone after its first landing while its game object lives on,
        // which is why the rotation can still be read below.
        Assert.False(stone);
        world.Step(30);
        Assert.NotEqual(0f, rockObject.GetComponent<Rigidbody2D>()!.rotation);
        Assert.False(ScreenShake.Instance!.isShaking);

        // It bounces and settles, but never shakes again.
        for (int i = 0; i < 120; i++)
        {
            world.Step();
            // Checked in every frame, because a short shake could begin and end between sparser
            // checks.
            Assert.False(ScreenShake.Instance.isShaking);
        }
    }

    [Fact]
    public void An_obstacle_trigger_that_shows_its_targets_keeps_their_behaviours_off_until_touched_once()
    {
        TriggerObstacles? trigger = null;
        GiveDamageToTarget? zone = null;
        using var world = new EnemyWorld(() =>
        {
            zone = Zone(new Vector2(20, 0.5f), new Vector2(1, 1));
            var t = new GameObject("Trigger");
            trigger = t.AddComponent<TriggerObstacles>();
            trigger.disableTargetOnStart = false;
            trigger.targets.Add(zone.gameObject);
        }).Play();
        Assert.True(zone!.gameObject.activeSelf);
        Assert.False(zone.enabled);
        // Calls the contact directly, so neither the player nor physics is needed.
        trigger!.OnContactPlayer();
        Assert.True(zone.enabled);
        zone.enabled = false;
        trigger.OnContactPlayer();
        // The test switched the zone off by hand; it stays off because the trigger has already
        // been used.
        Assert.False(zone.enabled);
    }

    [Fact]
    public void The_line_helper_draws_through_the_active_children_of_its_path_once()
    {
        DrawLineHelper? helper = null;
        LineRenderer? line = null;
        using var world = new EnemyWorld(() =>
        {
            var go = new GameObject("Rope");
            go.transform.position = new Vector3(1, 1, 0);
            line = go.AddComponent<LineRenderer>();
            var path = new GameObject("Path");
            for (int i = 0; i < 3; i++)
            {
                var p = new GameObject("P" + i);
                p.transform.SetParent(path.transform, false);
                p.transform.localPosition = new Vector3(i, i * 2, 0);
                // The middle point is switched off, which leaves (0, 0) and (2, 4) to draw
                // through.
                p.SetActive(i != 1);
            }

            helper = go.AddComponent<DrawLineHelper>();
            helper.Paths = path;
        }).Play();
        // The helper removes itself once it has drawn; the line stays.
        Assert.False(helper);
        Assert.Equal(2, line!.positionCount);
        // The path is not a child of the rope, so the rope's own position of (1, 1) must not shift
        // the points. The line is drawn at z -0.1.
        Assert.Equal(new Vector3(2, 4, -0.1f), line.GetPosition(1));
    }
}
