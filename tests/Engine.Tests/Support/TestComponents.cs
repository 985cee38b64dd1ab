/*
 * Defines the components and value types that the content fixtures fill in by name. Field names
 * are part of that contract: they match the keys in the JSON, so renaming one here breaks the
 * strings that set it. Defaults mostly differ from the values in the content, which lets a test
 * tell a loaded value from an untouched one.
 */
using System.Numerics;

namespace Lanternfield.Engine.Tests.Support;

/// <summary>
/// The content writes these by name, as in "Angry". Calm is the zero value, so it is also what an
/// unset field holds.
/// </summary>
public enum TestMood
{
    Calm,
    Angry,
}

/// <summary>An asset type for the asset registry tests.</summary>
public sealed class TestSprite
{
    public TestSprite(string name) => Name = name;

    public string Name { get; }
}

public sealed class TestDrop
{
    public string item = "";
    public float chance;
}

/// <summary>
/// Carries one field for each kind of value a loader has to convert, from plain numbers to lists of
/// references.
/// </summary>
public sealed class TestMover : Behaviour
{
    public float speed = 1f;
    public int hits;
    public bool flying;
    public string label = "";
    public TestMood mood;
    public Vector2 offset;
    public Vector3[] points = Array.Empty<Vector3>();
    public List<Vector2> path = new();
    public Color tint = Color.white;
    public int groundMask;
    public LayerMask hitMask;
    public GameObject? target;
    public List<GameObject?> targets = new();
    public Transform? anchor;
    public TestHealth? health;
    public GameObject? dropTemplate;
    public TestDrop[] drops = Array.Empty<TestDrop>();
    public TestSprite? sprite;
    public Vector2 size;
    /// <summary>
    /// Marked as not serialized, unlike the public fields above, so that tests have a field that
    /// content is not meant to set.
    /// </summary>
    [NonSerialized] public float runtimeOnly;

    /// <summary>What the references looked like at Awake (they must be set before any Awake).</summary>
    [NonSerialized] public string seenAtAwake = "";

    /// <summary>
    /// Differs from the field speed only in case, so a lookup that ignored case would mix the two
    /// up.
    /// </summary>
    public float Speed { get; set; }

    /// <summary>
    /// Unset references leave their half empty, giving "|". For the arena's Hero, with both set and
    /// the override applied, it gives "Slime|7".
    /// </summary>
    protected override void Awake() => seenAtAwake = $"{target?.name}|{health?.hp}";
}

public sealed class TestHealth : Behaviour
{
    public int hp = 3;
}

/// <summary>
/// The level sets difficulty with the component's name in front and music without it, so the two
/// fields cover both ways of writing a key.
/// </summary>
public sealed class TestManager : Behaviour
{
    public int difficulty = 1;
    public string music = "";
}
