using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A parallax layer: it moves by <see cref="speed"/> hundredths of the main camera's travel since
/// the layer was created (100 moves with the camera, 0 stays put). Runs after all per-frame
/// moves so it sees where the camera ends the frame.
/// </summary>
public class FollowPlayerOffset : Behaviour
{
    /// <summary>Parallax factor in hundredths of the camera's travel.</summary>
    public float speed = 1;

    [NonSerialized]
    private Vector3 originalCamera;

    [NonSerialized]
    private Vector3 originalThis;

    [NonSerialized]
    private Vector3 newPos;

    [NonSerialized]
    private Transform? cameraTransform;

    protected override void Awake()
    {
        originalThis = transform.position;
        TakeCamera();
    }

    protected override void LateUpdate()
    {
        // The main camera may register after this layer is made; take it on first sight.
        if ((cameraTransform == null || !cameraTransform) && !TakeCamera())
        {
            return;
        }

        newPos = cameraTransform!.position - originalCamera;
        float f = speed * 0.01f;
        transform.position = new Vector3(originalThis.X + (newPos.X * f), originalThis.Y + (newPos.Y * f), transform.position.Z);
    }

    private bool TakeCamera()
    {
        var main = Camera.main;
        if (main == null)
        {
            return false;
        }

        cameraTransform = main.transform;
        originalCamera = cameraTransform.position;
        return true;
    }
}
