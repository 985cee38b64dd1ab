using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A plain tracking camera for scenes without the camera follower: it eases towards a point one
/// unit right of the target, level with it, at depth -15.
/// </summary>
public class CameraController : Behaviour
{
    /// <summary>What is tracked; the object named "Character" when left empty.</summary>
    public Transform? target;

    /// <summary>Easing rate; the camera closes clamp01(rate × 3 × frame time) of the gap each frame.</summary>
    private float trackingSpeed = 2;

    protected override void Awake()
    {
        if (target == null)
        {
            target = GameObject.Find("Character")?.transform;
        }
    }

    protected override void Update()
    {
        if (target == null || !target)
        {
            return;
        }

        var t = target.position;
        var goal = new Vector3(t.X + 1, t.Y, -15);
        transform.position = Vector3.Lerp(transform.position, goal, Mathf.Clamp01(trackingSpeed * 3 * Time.deltaTime));
    }
}
