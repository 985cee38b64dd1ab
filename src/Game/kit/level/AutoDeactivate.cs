using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Switches a pooled effect off <see cref="lifeTime"/> seconds of game time after it is switched on, so the pool can hand it out again.</summary>
public class AutoDeactivate : Behaviour
{
    public float lifeTime = 0.4f;

    [NonSerialized]
    private float left;

    protected override void OnEnable() => left = lifeTime;

    protected override void Update()
    {
        left -= Time.deltaTime;
        if (left <= 0)
        {
            gameObject.SetActive(false);
        }
    }
}
