using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// A row of platforms that show up in turn every <see cref="showTime"/> seconds, two at a time:
/// the newest and the one before it (a single platform is always shown). Cycles forever.
/// </summary>
public class ShowHidePlatformer : Behaviour
{
    /// <summary>Played at every change.</summary>
    public AudioClip? sound;

    /// <summary>The platforms, in order; at least one.</summary>
    public GameObject[] platformers = [];

    /// <summary>Seconds between changes.</summary>
    public float showTime = 1f;

    [NonSerialized]
    private float timer;

    [NonSerialized]
    private int current;

    /// <summary>Plays <see cref="sound"/>; may be empty (silent changes).</summary>
    public AudioSource? ASource;

    [NonSerialized]
    private bool isStop;

    /// <summary>Index of the newest shown platform.</summary>
    public int Current => current;

    protected override void Awake()
    {
        timer = showTime;
        current = 0;
        if (platformers.Length == 0)
        {
            Log.Warning("ShowHidePlatformer " + gameObject.name + " has no platformers");
            isStop = true;
            return;
        }

        Show(0);
    }

    protected override void Update()
    {
        if (isStop)
        {
            return;
        }

        if (timer > 0)
        {
            timer -= Time.deltaTime;
            return;
        }

        timer = showTime;
        current = (current + 1) % platformers.Length;
        Show(current);
    }

    private void Show(int i)
    {
        for (int k = 0; k < platformers.Length; k++)
        {
            platformers[k]?.SetActive(false);
        }

        platformers[i]?.SetActive(true);
        if (ASource != null)
        {
            ASource.clip = sound;
            ASource.volume = 1;
            ASource.Play();
        }

        platformers[i == 0 ? platformers.Length - 1 : i - 1]?.SetActive(true);
    }
}
