/*
 * Decides on each check whether the character slides down a wall, and caps its fall while it does.
 * CheckWall clears the slide, filters out cases where no wall counts, then lets ProbeWall confirm
 * the wall with two rays and set the slide again. State carried between checks is
 * timeToWallUnstick, which keeps a started slide going, and firstContactWall, which allows a new
 * one to start.
 */
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Walls: the probe for a wall beside the character, for slides and wall leaps.</summary>
public partial class Player
{
    private void CheckWall()
    {
        var c = controller!;
        wallSliding = false;
        var last = c.lastHit.collider;
        // The collider last hit can opt out of wall handling with INotWall; wallSliding is already
        // false by then, so no slide survives this return.
        if (last != null && last && last.gameObject.GetComponent<INotWall>() != null)
        {
            return;
        }

        if (!allowCheckWall)
        {
            return;
        }

        bool left = c.left;
        bool right = c.right;
        // Left wins when both sides touch; 0 means no wall.
        wallDirX = left ? -1 : right ? 1 : 0;
        if (wallDirX == 0)
        {
            StopWallSlideSound();
        }
        else
        {
            // A running stick timer skips the entry conditions. Otherwise a slide starts only when
            // falling, off the ground and facing the touched wall, with input towards it unless
            // allowGrapNextWall is set.
            bool consider = timeToWallUnstick > 0 || (
                allowSlideWall
                && ((left && !isFacingRight) || (right && isFacingRight))
                && ((int)input.X == wallDirX || allowGrapNextWall)
                && !c.below
                && velocity.Y < 0
                && firstContactWall);

            if (!consider)
            {
                StopWallSlideSound();
            }
            else if (!ProbeWall())
            {
                return;
            }
        }

        // No contact on the faced side ends the slide and re-arms the next one: with a wall only
        // on the right and facingSign -1, a slide just set by ProbeWall is cleared.
        if ((!left && c.facingSign == -1) || (!right && c.facingSign == 1))
        {
            wallSliding = false;
            allowCheckWall = true;
            firstContactWall = true;
        }
    }

    /// <summary>The two probes of the wall check and what a slide does; false when a block ended the check.</summary>
    private bool ProbeWall()
    {
        var dir = new Vector2(wallDirX, 0);
        var up = checkWallUp != null ? checkWallUp.position : transform.position + new Vector3(0, 0.3f, 0);
        var down = checkWallDown != null ? checkWallDown.position : transform.position - new Vector3(0, 0.3f, 0);
        var hitUp = Physics2D.Raycast(new Vector2(up.X, up.Y), dir, 0.5f, wallLayer);
        if (hitUp && hitUp.collider!.gameObject.GetComponent<INotWall>() != null)
        {
            return false;
        }

        var hitDown = Physics2D.Raycast(new Vector2(down.X, down.Y), dir, 0.5f, wallLayer);
        if (hitDown && hitDown.collider!.gameObject.GetComponent<INotWall>() != null)
        {
            return false;
        }

        // Both rays must hit, so a wall reaching only one probe point gives no slide.
        if (hitUp && hitDown)
        {
            wallSliding = true;
            firstContactWall = false;
            StartWallSlideSound();
            // The confirming check that starts a slide only fills the timer; the speed caps apply
            // from the next one.
            if (timeToWallUnstick > 0)
            {
                velocityXSmoothing = 0;
                if (input.X != 0)
                {
                    timeToWallUnstick = wallStickTime;
                    // The cast truncates, so input 0.6 against a right wall gives 0, not 1, and
                    // takes the other-side limit.
                    float limit = (int)input.X == wallDirX ? wallSlideSpeedHold : wallSlideSpeedLookOtherSide;
                    if (velocity.Y < -limit)
                    {
                        velocity.Y = -limit;
                    }
                }
                else
                {
                    timeToWallUnstick -= Time.deltaTime;
                    // With no input the timer runs out, and the character lets go and turns from
                    // the wall.
                    if (timeToWallUnstick <= 0)
                    {
                        wallSliding = false;
                        Invoke("AllowCheckWall", 0.2f);
                        Flip();
                    }

                    if (velocity.Y < -wallSlideSpeedNoHold)
                    {
                        velocity.Y = -wallSlideSpeedNoHold;
                    }
                }
            }
            else
            {
                timeToWallUnstick = wallStickTime;
            }
        }
        else
        {
            wallSliding = false;
            allowCheckWall = true;
            firstContactWall = true;
            timeToWallUnstick = 0;
        }

        return true;
    }
}
