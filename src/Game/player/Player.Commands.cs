using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>What the controls and the level ask of the character: moves, jumps, pushes and the parachute.</summary>
public partial class Player
{
    public void MoveLeft()
    {
        if (!isPlaying)
        {
            return;
        }

        input = new Vector2(-1, 0);
        if (isFacingRight)
        {
            Flip();
        }
    }

    public void MoveRight()
    {
        if (!isPlaying)
        {
            return;
        }

        input = new Vector2(1, 0);
        if (!isFacingRight)
        {
            Flip();
        }
    }

    /// <summary>Stops the run and drops through a one-way platform on the next move.</summary>
    public void FallDown() => input = new Vector2(0, -1);

    public void StopMove() => input = Vector2.Zero;

    public void Jump()
    {
        if (!isPlaying)
        {
            return;
        }

        if (wallSliding)
        {
            coyoteLeft = 0;
            jumpBufferLeft = 0;
            allowCheckWall = false;
            wallSliding = false;
            numberOfJumpLeft = 0;
            timeToWallUnstick = 0;
            float delay;
            if ((int)input.X == wallDirX && wallSlideJumpUp)
            {
                velocity.X = -wallDirX * wallJumpClimb.X;
                velocity.Y = wallJumpClimb.Y;
                delay = 0.35f;
            }
            else
            {
                velocity.X = -wallDirX * wallLeap.X;
                velocity.Y = wallLeap.Y;
                Flip();
                allowGrapNextWall = true;
                delay = 0.05f;
            }

            Invoke("AllowCheckWall", delay);
            PlayRandomSound(jumpSound, jumpSoundVolume);
        }
        else if (isGrounded || (coyoteLeft > 0 && velocity.Y <= 0))
        {
            // Just off a ledge still counts as the ground.
            coyoteLeft = 0;
            jumpBufferLeft = 0;
            velocity.Y = maxJumpVelocity;
            PlaceJumpEffect();
            PlayRandomSound(jumpSound, jumpSoundVolume);
            numberOfJumpLeft = numberOfJumpMax;
        }
        else
        {
            numberOfJumpLeft--;
            if (numberOfJumpLeft <= 0)
            {
                // Kept for the landing, if it comes soon enough.
                jumpBufferLeft = jumpBufferTime;
                jumpBufferReleased = false;
                return;
            }

            SetAnimTrigger("doubleJump");
            velocity.Y = minJumpVelocity;
            PlaceJumpEffect();
            PlayRandomSound(jumpSound, jumpSoundVolume);
        }
    }

    /// <summary>Jump released: a tap jumps about <see cref="minJumpHeight"/>.</summary>
    public void JumpOff()
    {
        if (jumpBufferLeft > 0)
        {
            jumpBufferReleased = true;
        }

        if (velocity.Y > minJumpVelocity)
        {
            velocity.Y = minJumpVelocity;
        }
    }

    private void PlaceJumpEffect()
    {
        if (JumpEffect != null)
        {
            EffectPool.GetNextObject(JumpEffect, transform.position);
        }
    }

    /// <summary>Delayed call by name after a wall jump or letting go: walls may be grabbed again.</summary>
    public void AllowCheckWall()
    {
        allowCheckWall = true;
        firstContactWall = true;
    }

    /// <summary>
    /// Pushes the body (springs, breakable boxes, damage zones). Pushes other than spring pushes
    /// are ignored while blinking or in god mode; a spring push also gives back the air jumps.
    /// </summary>
    /// <param name="force">New velocity, world units per second.</param>
    public void SetForce(Vector2 force, bool springPush = false)
    {
        coyoteLeft = 0;
        if (springPush)
        {
            numberOfJumpLeft = numberOfJumpMax;
        }
        else if (isBlinking || GodMode)
        {
            return;
        }

        velocity = new Vector3(force.X, force.Y, 0);
    }

    /// <param name="force">Velocity added, world units per second.</param>
    public void AddForce(Vector2 force) => velocity += new Vector3(force.X, force.Y, 0);

    /// <summary>
    /// Opens the parachute only where it can be used; closing always works. A press refused on the
    /// ground is kept for <see cref="jumpBufferTime"/> and opens it as soon as the feet leave the ground.
    /// </summary>
    public void SetParachute(bool useParachute)
    {
        isUsingPatachute = useParachute && canUseParachute();
        parachuteBufferLeft = useParachute && !isUsingPatachute ? jumpBufferTime : 0;
    }

    public bool canUseParachute() => isWindyZone() || !isGrounded;

    public bool isWindyZone()
    {
        if (windyAsLayer.value == 0)
        {
            return false;
        }

        var p = transform.position;
        return Physics2D.CircleCast(new Vector2(p.X, p.Y + 0.5f), 0.2f, Vector2.Zero, 0f, windyAsLayer);
    }

    /// <summary>Stops or resumes commands (enemy waves).</summary>
    public void PausePlayer(bool pause)
    {
        input = Vector2.Zero;
        isPlaying = !pause;
    }
}
