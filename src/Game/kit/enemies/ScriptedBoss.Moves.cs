/*
 * Runs the boss's attacks as coroutines spread over many frames. Apart from the stone throw, a
 * move is started through Begin, which raises its flag; the routine lowers that flag as its last
 * step, which ends IsBusy and lets Update walk the boss again. Moves that place the boss
 * themselves also hold driven, so Update and LateUpdate keep off its position and velocity, and
 * they release it before the flag. The frame-by-frame movement loops advance only while Running,
 * so a halted level freezes a move where it is.
 */
using System.Collections;
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>The moves themselves: each a routine the script starts, with the helpers they share.</summary>
public partial class ScriptedBoss
{
    private IEnumerator DisappearCo()
    {
        // Shielded follows isDisappearing, so it holds through both waits, about 1 s, and not just
        // while the boss is faint.
        driven = true;
        velocity = Vector3.Zero;
        Fx(disappearFX);
        SetAlpha(0.2f);
        yield return WaitForSeconds.Of(0.6f);
        var p = ThePlayer;
        var pos = transform.position;
        if (appearPoints.Length > 0)
        {
            var t = appearPoints[Rand.Range(0, appearPoints.Length)];
            // An empty entry leaves pos unchanged, so the boss reappears where it vanished.
            if (t != null)
            {
                pos = t.position;
            }
        }
        else if (p != null)
        {
            // The far side of the player, so it comes back from behind; the near side when a wall
            // stands in the way there.
            var at = p.transform.position;
            // Points from the boss past the player. With the boss at x 2 and the player at 6, side
            // is 1 and the goal is 9; if a wall leaves less than 3 units there, side becomes -1
            // and the goal is 3.
            float side = at.X > pos.X ? 1 : -1;
            var from = new Vector3(at.X, pos.Y + 0.5f, 0);
            if (Room(from, side, 3f) < 3f)
            {
                side = -side;
            }

            // Room is measured again because side may have flipped, and it shortens the step when
            // that side is tight too.
            pos = new Vector3(at.X + (side * MathF.Min(3f, Room(from, side, 3f))), pos.Y, 0);
        }

        transform.position = pos;
        // The transform was written directly, so the physics shapes are brought to the new place
        // before anything queries them.
        Physics2D.SyncTransforms();
        LookAtPlayer();
        Fx(disappearFX);
        SetAlpha(1f);
        yield return WaitForSeconds.Of(0.4f);
        driven = false;
        isDisappearing = false;
    }

    /// <summary>
    /// Has no flag and leaves driven alone, so the boss can walk and peck between stones. Each
    /// stone is aimed afresh at the player's current position, and a skipped stone still takes its
    /// 0.25 s.
    /// </summary>
    private IEnumerator ThrowStoneCo()
    {
        LookAtPlayer();
        anim?.SetTrigger("throw");
        for (int i = 0; i < stoneNumber; i++)
        {
            if (stone != null && ThePlayer is { } p)
            {
                var from = transform.position + new Vector3(_direction.X * 0.6f, 1f, 0);
                var to = p.transform.position - from;
                ShotLauncher.Launch(stone, from, new Vector2(to.X, to.Y), gameObject, stoneDamage, stoneSpeed);
                SoundManager.Instance?.PlaySfx(attackSound);
            }

            yield return WaitForSeconds.Of(0.25f);
        }
    }

    private IEnumerator SpeedAttackCo()
    {
        LookAtPlayer();
        anim?.SetTrigger("dash");
        yield return WaitForSeconds.Of(0.4f);
        SoundManager.Instance?.PlaySfx(attackSound);
        // Taken only after the wind-up; until then IsBusy makes Update hold the boss still while
        // LateUpdate goes on moving it.
        driven = true;
        float t = 0;
        while (t < dashTime && controller != null)
        {
            if (Running)
            {
                // Counts running time only, so a pause does not shorten the dash. At the default 9
                // units per second for 1.5 s it covers at most about 13.5 units.
                t += Time.deltaTime;
                velocity.X = _direction.X * dashSpeed;
                velocity.Y -= gravity * Time.deltaTime;
                controller.Move(velocity * Time.deltaTime, false);
                if (controller.below)
                {
                    // Without this reset gravity would pile up during the dash and the boss would
                    // plunge on leaving a ledge.
                    velocity.Y = 0;
                }

                if (_direction.X != 0 && Walker.HitsWall(controller, _direction.X))
                {
                    ScreenShake.Shake(_eqTime, _eqSpeed, _eqSize);
                    break;
                }
            }

            yield return null;
        }

        velocity.X = 0;
        driven = false;
        yield return WaitForSeconds.Of(0.3f);
        isSpeedAttacking = false;
    }

    private IEnumerator SuperAttackCo()
    {
        LookAtPlayer();
        anim?.SetTrigger("super");
        driven = true;
        float dx = ThePlayer is { } p ? p.transform.position.X - transform.position.X : 0;
        // Time up plus time down, each speed / gravity. A speed of 15 under a gravity of 30 gives
        // 1 s, so a player 6 units away needs 6 units per second along x. The aim is fixed at
        // take-off.
        float flight = 2f * superJumpSpeed / MathF.Max(1f, gravity);
        velocity = new Vector3(dx / flight, superJumpSpeed, 0);
        SoundManager.Instance?.PlaySfx(attackSound);
        float t = 0;
        // The 4 s limit ends the slam even if the boss never touches ground.
        while (controller != null && t < 4f)
        {
            if (Running)
            {
                t += Time.deltaTime;
                velocity.Y -= gravity * Time.deltaTime;
                controller.Move(velocity * Time.deltaTime, false);
                if (controller.left || controller.right)
                {
                    velocity.X = 0;
                }

                // The test for falling keeps ground contact at take-off from counting as the
                // landing.
                if (controller.below && velocity.Y <= 0)
                {
                    break;
                }
            }

            yield return null;
        }

        velocity = Vector3.Zero;
        ScreenShake.Shake(_eqTime, _eqSpeed, _eqSize);
        Burst(superAttackBurst);
        driven = false;
        yield return WaitForSeconds.Of(0.6f);
        isSuperAttacking = false;
    }

    private IEnumerator FallingObjCo()
    {
        anim?.SetTrigger("call");
        SoundManager.Instance?.PlaySfx(attackSound);
        yield return WaitForSeconds.Of(0.5f);
        if (fallingObj != null)
        {
            // The rain starts just above the view, over the player.
            var view = Camera.main;
            float cx = ThePlayer is { } p ? p.transform.position.X : transform.position.X;
            // orthographicSize is half the view's height: a camera at y 3 with size 5 gives 3 + 5
            // + 1 = 9.
            float top = view != null ? view.transform.position.Y + view.orthographicSize + 1f : transform.position.Y + 8f;
            var rain = Instantiate(fallingObj, new Vector3(cx, top, 0), Quaternion.Identity);
            if (rain.GetComponent<FallingVolleyLauncher>() is { } volley)
            {
                volley.number = fallingNumber;
                volley.spread = fallingSpread;
                // The launcher raises IsRaining from its Start, so it gets a frame to begin;
                // otherwise the loop below could end at once. The number and spread are set before
                // that for the same reason.
                yield return null;
                // Ends when the last bullet has been released, not when it lands, or when the
                // launcher is destroyed.
                while (volley && volley.IsRaining)
                {
                    yield return null;
                }
            }
        }

        yield return WaitForSeconds.Of(0.5f);
        isFallingObjAttacking = false;
    }

    private IEnumerator FlyingCo(bool throwStones, bool spreadBullets)
    {
        LookAtPlayer();
        anim?.SetBool("flying", true);
        driven = true;
        velocity = Vector3.Zero;
        // Remembered for the descent, which returns to this same height.
        float ground = transform.position.Y;
        var up = transform.position + new Vector3(0, 0.5f, 0);
        float height = MathF.Min(flyHeight, RoomUp(up, flyHeight));
        yield return MoveTo(new Vector3(transform.position.X, ground + height, 0));

        // The flight stops short of a wall ahead, so the boss comes down inside its arena.
        var aloft = transform.position + new Vector3(0, 0.5f, 0);
        float endX = transform.position.X + (_direction.X * Room(aloft, _direction.X, flyDistance));
        // Zero makes the first shot fall in the first running frame. The default 10 units at speed
        // 5 take 2 s, giving shots at about 0, 0.7 and 1.4 s.
        float nextShot = 0;
        while (MathF.Abs(transform.position.X - endX) > 0.01f)
        {
            if (Running)
            {
                var pos = transform.position;
                transform.position = new Vector3(Mathf.MoveTowards(pos.X, endX, flySpeed * Time.deltaTime), pos.Y, 0);
                nextShot -= Time.deltaTime;
                if (nextShot <= 0 && (throwStones || spreadBullets))
                {
                    nextShot = flyShotRate;
                    if (throwStones)
                    {
                        Shoot(stone, new Vector2(0, -1));
                    }

                    if (spreadBullets)
                    {
                        Burst(spreadBullet);
                    }
                }
            }

            yield return null;
        }

        yield return MoveTo(new Vector3(transform.position.X, ground, 0));
        anim?.SetBool("flying", false);
        Physics2D.SyncTransforms();
        driven = false;
        Flip();
        isFlyingAttacking = false;
    }

    /// <summary>How far the boss's body can go from <paramref name="from"/> along x towards <paramref name="side"/> before a solid, up to <paramref name="want"/> world units.</summary>
    private float Room(Vector3 from, float side, float want)
    {
        // The ray starts at the body's centre, so half the width is added to its length and taken
        // off the result, with a 0.05 gap. For a box 1 wide, a wall hit at 2 leaves 1.45. Without
        // a controller the mask is empty and the full want is returned.
        float half = GetComponent<BoxCollider2D>() is { } box ? box.size.X * 0.5f : 0.5f;
        var hit = Physics2D.Raycast(new Vector2(from.X, from.Y), new Vector2(side >= 0 ? 1 : -1, 0), want + half, controller != null ? (int)controller.solidMask : 0);
        return hit.collider != null ? MathF.Max(0, hit.distance - half - 0.05f) : want;
    }

    /// <summary>Headroom above <paramref name="from"/> for the body, up to <paramref name="want"/> world units.</summary>
    private float RoomUp(Vector3 from, float want)
    {
        // Takes off the whole box height, where Room takes off half the width: a box 2 tall with a
        // ceiling hit at 5 leaves 2.95.
        float tall = GetComponent<BoxCollider2D>() is { } box ? box.size.Y : 1f;
        var hit = Physics2D.Raycast(new Vector2(from.X, from.Y), new Vector2(0, 1), want + tall, controller != null ? (int)controller.solidMask : 0);
        return hit.collider != null ? MathF.Max(0, hit.distance - tall - 0.05f) : want;
    }

    private IEnumerator MoveTo(Vector3 target)
    {
        // The squared limit means within 0.01 units of the target.
        while ((transform.position - target).LengthSquared() > 0.0001f)
        {
            if (Running)
            {
                transform.position = Mathf.MoveTowards(transform.position, target, flySpeed * Time.deltaTime);
            }

            yield return null;
        }
    }

    private IEnumerator TornadoCo()
    {
        anim?.SetTrigger("tornado");
        yield return WaitForSeconds.Of(0.5f);
        if (tornado != null)
        {
            ShotLauncher.Launch(tornado, transform.position + new Vector3(0, 0.1f, 0), Vector2.UnitX, gameObject, tornadoDamage, tornadoSpeed);
            ScreenShake.Shake(_eqTime, _eqSpeed, _eqSize);
        }

        yield return WaitForSeconds.Of(1f);
        isTornadoAttacking = false;
    }

    private IEnumerator BoomerangCo()
    {
        LookAtPlayer();
        anim?.SetTrigger("throw");
        yield return WaitForSeconds.Of(0.3f);
        if (boomerang != null)
        {
            var hand = new Vector3(0, 1f, 0);
            // Kept in a field so that OnDied can remove it in mid-flight.
            thrownBoomerang = Instantiate(boomerang, transform.position + hand, Quaternion.Identity);
            var target = transform.position + hand + new Vector3(_direction.X * boomerangDistance, 0, 0);
            // A flight time of 1.6 gives 112.5 here; the 0.1 floor avoids dividing by zero.
            yield return BoomerangFlight.Fly(thrownBoomerang, transform, hand, target, 180f / MathF.Max(0.1f, boomerangTime), holdWhileNotRunning: true);
        }

        DropBoomerang();
        isBoomerangAttacking = false;
    }

    /// <summary>
    /// Called at the end of the throw and on death, so it must cope with a boomerang that is absent
    /// or already destroyed.
    /// </summary>
    private void DropBoomerang()
    {
        if (thrownBoomerang)
        {
            Destroy(thrownBoomerang!);
        }

        thrownBoomerang = null;
    }

    private void Shoot(GameObject? template, Vector2 dir)
    {
        if (template == null)
        {
            return;
        }

        ShotLauncher.Launch(template, transform.position, dir, gameObject, stoneDamage, stoneSpeed);
    }

    /// <summary>
    /// Passes no damage or speed, unlike Shoot, which applies the stone's values.
    /// </summary>
    private void Burst(GameObject? template)
    {
        if (template != null)
        {
            ShotLauncher.Launch(template, transform.position + new Vector3(0, 0.5f, 0), Vector2.UnitX, gameObject);
        }
    }

    private void Fx(GameObject? template)
    {
        if (template != null)
        {
            Instantiate(template, transform.position, Quaternion.Identity);
        }
    }

    /// <summary>
    /// Changes alpha alone and keeps the tint. OnDied sets it back to 1 because death can come
    /// while the boss is faded.
    /// </summary>
    private void SetAlpha(float a)
    {
        if (body != null)
        {
            body.color = body.color with { a = a };
        }
    }
}
