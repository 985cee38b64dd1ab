namespace Lanternfield.Engine;

/// <summary>
/// The animators of a runtime (<see cref="For"/>) and the controllers they name. Animators advance
/// once per frame right after Update, so the parameters gameplay set in Update show this frame and
/// LateUpdate sees the new state. Sprite names are turned into sprites through
/// <see cref="Sprites"/> (the art library), once per state.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);
    private readonly List<Animator> animators = new();
    private readonly List<Animator> ticking = new();
    private readonly Runtime runtime;

    private AnimationSystem(Runtime runtime)
    {
        this.runtime = runtime;
        // After the physics sync: what animation moves this frame is pushed at the next sync.
        runtime.AddSystem(FrameStage.Update, "animation", Tick, after: "physics.sync");
    }

    public static AnimationSystem For(Runtime runtime)
    {
        var existing = runtime.Services.Get<AnimationSystem>();
        if (existing != null)
        {
            return existing;
        }

        var created = new AnimationSystem(runtime);
        runtime.Services.Add(created);
        return created;
    }

    private ArtLibrary? sprites;

    /// <summary>
    /// Where frames' sprites come from: the one set here, else the art library among the runtime's
    /// services. Without either, animators still run and report frame names.
    /// </summary>
    public ArtLibrary? Sprites
    {
        get => sprites ?? runtime.Services.Get<ArtLibrary>();
        set => sprites = value;
    }

    public IReadOnlyDictionary<string, AnimatorController> Controllers => controllers;

    public void Register(AnimatorController controller) => controllers[controller.Name] = controller;

    public AnimatorController? Find(string name) => controllers.TryGetValue(name, out var c) ? c : null;

    /// <summary>Loads every contentRoot/animations/*.anim.json; all files' errors are reported together and nothing is registered when one is bad.</summary>
    public void LoadAll(string contentRoot)
    {
        string dir = Path.Combine(contentRoot, "animations");
        if (!Directory.Exists(dir))
        {
            return;
        }

        var loaded = new List<AnimatorController>();
        var errors = new List<string>();
        var files = Directory.GetFiles(dir, "*" + AnimatorController.Extension);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            try
            {
                loaded.Add(AnimatorController.Load(file, ContentPaths.Relative(contentRoot, file)));
            }
            catch (ContentException ex)
            {
                errors.AddRange(ex.Errors);
            }
        }

        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }

        foreach (var c in loaded)
        {
            Register(c);
        }
    }

    /// <summary>Checks that every frame of every controller names a sprite of the art; the error lines, empty when all are found.</summary>
    public List<string> MissingSprites(ArtLibrary art)
    {
        var missing = new List<string>();
        foreach (var c in controllers.Values)
        {
            foreach (var s in c.States)
            {
                foreach (var f in s.Frames)
                {
                    if (!art.TryGet(f, out _))
                    {
                        missing.Add($"animations/{c.Name}{AnimatorController.Extension}: states.{s.Name}: no sprite named '{f}'");
                    }
                }
            }
        }

        return missing;
    }

    internal Sprite? SpriteFor(AnimatorState state, int frame)
    {
        var art = Sprites;
        if (art == null)
        {
            return null;
        }

        if (state.sprites == null || state.spritesFrom != art)
        {
            var list = new Sprite?[state.Frames.Length];
            for (int i = 0; i < list.Length; i++)
            {
                list[i] = art.TryGet(state.Frames[i], out var s) ? s : null;
            }

            state.sprites = list;
            state.spritesFrom = art;
        }

        return state.sprites[frame];
    }

    internal void Add(Animator animator)
    {
        if (!animators.Contains(animator))
        {
            Snapshot();
            animators.Add(animator);
        }
    }

    internal void Remove(Animator animator)
    {
        Snapshot();
        animators.Remove(animator);
    }

    // A tick walks the animators as they were when it began. An animation event may create or
    // remove animated objects: the first such change during a tick copies the list as it was.
    private bool inTick;
    private bool snapshotTaken;

    private void Snapshot()
    {
        if (inTick && !snapshotTaken)
        {
            ticking.Clear();
            ticking.AddRange(animators);
            snapshotTaken = true;
        }
    }

    private void Tick()
    {
        var clock = runtime.Clock;
        inTick = true;
        snapshotTaken = false;
        try
        {
            for (int i = 0; ; i++)
            {
                var list = snapshotTaken ? ticking : animators;
                if (i >= list.Count)
                {
                    break;
                }

                var a = list[i];
                if (a.isActiveAndEnabled)
                {
                    a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? clock.unscaledDeltaTime : clock.deltaTime);
                }
            }
        }
        finally
        {
            inTick = false;
            snapshotTaken = false;
            ticking.Clear();
        }
    }
}
