using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A zone that eases the gameplay camera to another zoom while the player is inside it and back
/// to the zoom it had on entry once the player leaves (a wide view over a big drop, a close one in
/// a cave). The follower's limits keep holding, since its half-width follows the zoom.
/// </summary>
public class CameraZoomZone : Behaviour
{
    /// <summary>Orthographic half-height inside the zone, world units.</summary>
    public float zoomSize = 7;

    /// <summary>Seconds of game time each change of zoom takes; 0 changes at once.</summary>
    public float zoomTime = 0.6f;

    [NonSerialized]
    private float sizeBefore = -1;

    [NonSerialized]
    private Coroutine? easing;

    [NonSerialized]
    private bool inside;

    /// <summary>True while the player is in the zone.</summary>
    public bool IsInside => inside;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var cam = View();
        if (inside || !IsPlayer(other) || cam == null)
        {
            return;
        }

        inside = true;
        if (easing == null)
        {
            sizeBefore = cam.orthographicSize;
        }

        Ease(cam, zoomSize);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var cam = View();
        if (!inside || !IsPlayer(other) || cam == null)
        {
            return;
        }

        inside = false;
        Ease(cam, sizeBefore);
    }

    protected override void OnDisable()
    {
        // A zone switched off mid-way must not leave the camera stuck at its zoom.
        if (sizeBefore > 0 && View() is { } cam)
        {
            cam.orthographicSize = sizeBefore;
        }

        easing = null;
        inside = false;
        sizeBefore = -1;
    }

    private static bool IsPlayer(Collider2D other) =>
        GameManager.Instance?.Player is { } p && other.gameObject == p.gameObject;

    private static Camera? View() =>
        CameraFollow.Instance is { } f && f.GetComponent<Camera>() is { } own ? own : Camera.main;

    private void Ease(Camera cam, float to)
    {
        if (easing != null)
        {
            StopCoroutine(easing);
        }

        easing = StartCoroutine(EaseCo(cam, to));
    }

    private IEnumerator EaseCo(Camera cam, float to)
    {
        float from = cam.orthographicSize;
        float percent = zoomTime > 0 ? 0 : 1;
        while (true)
        {
            cam.orthographicSize = Mathf.Lerp(from, to, percent * percent * (3 - (2 * percent)));
            if (percent >= 1)
            {
                break;
            }

            yield return null;
            percent = Mathf.Clamp01(percent + (Time.deltaTime / zoomTime));
        }

        easing = null;
        if (!inside)
        {
            sizeBefore = -1;
        }
    }
}
