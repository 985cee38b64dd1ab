using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// Keeps the shop's choice of player character across scene changes and hands the level the
/// template to spawn. The first holder created becomes <see cref="Instance"/> and is kept; a holder
/// in a scene loaded again removes itself. On creation it picks the template whose identity is the
/// saved "ChoosenCharacterInstanceID", or the first template when nothing (or an unknown identity)
/// is saved.
/// </summary>
public class CharacterHolder : Behaviour
{
    // One per runtime, so worlds side by side (tests) never share it.
    private static CharacterHolder? instance
    {
        get => RuntimeLocal<CharacterHolder>.Value;
        set => RuntimeLocal<CharacterHolder>.Value = value;
    }

    /// <summary>The playable character templates, in shop order (editor).</summary>
    public List<GameObject> characters = new();

    /// <summary>The template a level spawns as its player; null leaves the level's own player.</summary>
    [NonSerialized]
    public GameObject? PickedCharacter;

    public static CharacterHolder? Instance => instance ? instance : null;

    /// <summary>
    /// A template's saved identity: a hash of its name, stable from one run of the app to the next
    /// (an object's run-time number would change on every start and lose the choice).
    /// </summary>
    public static int IdentityOf(GameObject template)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in template.name)
            {
                h = (h ^ c) * 16777619;
            }

            return (int)h;
        }
    }

    /// <summary>
    /// Picks <paramref name="template"/> for the next levels (null for none). A template the holder
    /// did not list is added, so the choice still resolves when the holder reads the save again.
    /// </summary>
    public void SetPickedCharacter(GameObject? template)
    {
        PickedCharacter = template;
        if (template != null && Find(IdentityOf(template)) == null)
        {
            characters.Add(template);
        }
    }

    /// <summary>The listed template with the saved identity <paramref name="identity"/>, or null.</summary>
    public GameObject? Find(int identity)
    {
        for (int i = 0; i < characters.Count; i++)
        {
            if (characters[i] is { } c && IdentityOf(c) == identity)
            {
                return c;
            }
        }

        return null;
    }

    protected override void Awake()
    {
        if (Instance != null && instance != this)
        {
            Destroy(gameObject);
            return;
        }

        instance = this;

        // Only a whole tree is kept across scenes; a holder placed inside a level's template
        // leaves it first so the rest of the level is not kept with it.
        if (transform.parent != null)
        {
            transform.SetParent(null, true);
        }

        DontDestroyOnLoad(gameObject);
        PickSaved();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private void PickSaved()
    {
        PickedCharacter = null;
        GameObject? first = null;
        for (int i = 0; i < characters.Count; i++)
        {
            if (characters[i] is { } c)
            {
                first = c;
                break;
            }
        }

        if (first == null)
        {
            return;
        }

        int saved = ProgressStore.GetChoosenCharacterInstanceID(IdentityOf(first));
        PickedCharacter = Find(saved) ?? first;
    }
}
