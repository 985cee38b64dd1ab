using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Breathes an orthographic camera's zoom for as long as it lives: out from <see cref="minSize"/>
/// to <see cref="maxSize"/>, then back in, each half taking 1 ÷ <see cref="speed"/> seconds of
/// game time. Used behind menus.
/// </summary>
public class CameraAutoZoomInOutUI : Behaviour
{
    /// <summary>Progress per second of each half-cycle.</summary>
    public float speed = 1;

    /// <summary>Smallest orthographic half-height, world units.</summary>
    public float minSize = 4;

    /// <summary>Largest orthographic half-height, world units.</summary>
    public float maxSize = 5;

    [NonSerialized]
    private Camera? camera;

    protected override void Start()
    {
        camera = GetComponent<Camera>();
        if (camera == null)
        {
            Log.Warning("CameraAutoZoomInOutUI on '" + name + "' needs a Camera on the same object");
            return;
        }

        StartCoroutine(ZoomCo(camera));
    }

    private IEnumerator ZoomCo(Camera cam)
    {
        while (true)
        {
            yield return Zoom(cam, minSize, maxSize);
            yield return Zoom(cam, maxSize, minSize);
        }
    }

    private IEnumerator Zoom(Camera cam, float from, float to)
    {
        float percent = 0;
        do
        {
            percent = Mathf.Clamp01(percent + (Time.deltaTime * speed));
            cam.orthographicSize = Mathf.Lerp(from, to, percent);
            yield return null;
        }
        while (percent < 1);
    }
}
