using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Timed removal: each time the object is enabled it lives <see cref="destroyAfterTime"/> seconds
/// of game time, then is removed, or only switched off with <see cref="onlyDisactive"/> (pooled
/// effects, which are enabled again when reused).
/// </summary>
public class AutoDestroy : Behaviour
{
    public bool onlyDisactive;

    /// <summary>Seconds of game time.</summary>
    public float destroyAfterTime = 3;

    protected override void OnEnable() => StartCoroutine(DestroyCo());

    private IEnumerator DestroyCo()
    {
        yield return WaitForSeconds.Of(destroyAfterTime);
        if (onlyDisactive)
        {
            gameObject.SetActive(false);
        }
        else
        {
            Destroy(gameObject);
        }
    }
}
