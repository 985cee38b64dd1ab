using System.Collections;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The level's coin magnet. Its trigger shape (carried with the player) is the attraction area:
/// while working, every coin staying in it gets one more pull of its <see cref="Star"/> mover each
/// physics step, so a coin is pulled harder the longer it stays. A new pickup restarts the full duration.
/// </summary>
[Creates(typeof(Star))]
public class Magnet : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static Magnet? instance
    {
        get => RuntimeLocal<Magnet>.Value;
        set => RuntimeLocal<Magnet>.Value = value;
    }

    /// <summary>HUD object shown while the magnet works.</summary>
    public GameObject? icon;

    [NonSerialized]
    public bool isWorking;

    /// <summary>Keep the attraction area on the player (the area then travels with it).</summary>
    public bool followPlayer = true;

    public static Magnet? Instance => instance ? instance : null;

    protected override void Awake()
    {
        instance = this;
        if (icon != null)
        {
            icon.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Starts the magnet, or restarts it, for <paramref name="timeUse"/> seconds of game time.</summary>
    public void ActiveMagnet(float timeUse)
    {
        StopAllCoroutines();
        StartCoroutine(UseMagnetCo(timeUse));
    }

    private IEnumerator UseMagnetCo(float time)
    {
        if (icon != null)
        {
            icon.SetActive(true);
        }

        isWorking = true;
        yield return WaitForSeconds.Of(time);
        isWorking = false;
        if (icon != null)
        {
            icon.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        if (followPlayer && GameManager.Instance?.Player is { } player)
        {
            transform.position = player.transform.position;
        }
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (isWorking && other.gameObject.CompareTag("Coin"))
        {
            // One mover per coin that counts its pulls, rather than one more mover each step.
            if (other.gameObject.GetComponent<Star>() is { } star)
            {
                star.pulls++;
            }
            else
            {
                other.gameObject.AddComponent<Star>();
            }
        }
    }
}
