using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Pulses an object's scale between <see cref="scaleA"/> and <see cref="scaleB"/>: A to B in
/// 1 ÷ <see cref="speedAB"/> seconds, back in 1 ÷ <see cref="speedBA"/> seconds, pausing one
/// frame at each end.
/// </summary>
public class AutoScale : Behaviour
{
    public Vector3 scaleA = new(1, 1, 1);

    public Vector3 scaleB = new(1.2f, 1.2f, 1.2f);

    /// <summary>Progress per second from A to B.</summary>
    public float speedAB = 1;

    /// <summary>Progress per second from B to A.</summary>
    public float speedBA = 2;

    /// <summary>The object scaled; this object when empty.</summary>
    public Transform? target;

    [NonSerialized]
    private Transform? _target;

    [NonSerialized]
    public float percent;

    [NonSerialized]
    public bool isAB = true;

    protected override void Awake()
    {
        _target = target != null ? target : transform;
        percent = 0;
    }

    protected override void Update()
    {
        if (_target == null || !_target)
        {
            return;
        }

        if (percent < 1)
        {
            percent += (isAB ? speedAB : speedBA) * Time.deltaTime;
            _target.localScale = isAB
                ? Vector3.Lerp(scaleA, scaleB, Mathf.Clamp01(percent))
                : Vector3.Lerp(scaleB, scaleA, Mathf.Clamp01(percent));
        }
        else
        {
            percent = 0;
            isAB = !isAB;
        }
    }
}
