using System.Collections.Concurrent;

namespace Lanternfield.Engine;

/// <summary>
/// Loads the game's art, font, sounds and animations from a content folder and makes them reachable by name:
/// as runtime services and through the asset registry that content fields bind against. The
/// loaded libraries are shared by every runtime of the process (they never change after loading),
/// so tests that make many worlds pay for them once.
/// </summary>
public static class AssetSetup
{
    private static readonly ConcurrentDictionary<string, Lazy<Loaded>> cache = new(StringComparer.Ordinal);

    /// <summary>Installs the assets; false (every problem logged) when a file is broken, in which case nothing of that kind is installed.</summary>
    public static bool Install(Runtime runtime, string contentRoot)
    {
        var loaded = cache.GetOrAdd(Path.GetFullPath(contentRoot), static root => new Lazy<Loaded>(() => Load(root))).Value;
        foreach (var e in loaded.Errors)
        {
            Log.Error(e);
        }

        var registry = runtime.Services.Get<AssetRegistry>();
        if (registry == null)
        {
            registry = new AssetRegistry();
            runtime.Services.Add(registry);
        }

        registry.LibraryFailed |= loaded.Errors.Count > 0;

        if (loaded.Art is { } art)
        {
            runtime.Services.Add(art);
            registry.AddProvider(typeof(Sprite), n => art.TryGet(n, out var s) ? s : null);
            registry.AddProvider(typeof(Sprite[]), n =>
            {
                var frames = art.GetAnimation(n);
                return frames.Length > 0 ? frames : null;
            });
        }

        if (loaded.Font is { } font)
        {
            runtime.Services.Add(font);
            registry.Register(typeof(BitmapFont), font.Name, font);
        }

        if (loaded.Sounds is { } sounds)
        {
            runtime.Services.Add(sounds);
            registry.AddProvider(typeof(AudioClip), n => sounds.Contains(n) ? sounds.TryGet(n) : null);
        }

        bool ok = loaded.Errors.Count == 0;
        try
        {
            var animations = AnimationSystem.For(runtime);
            animations.Sprites ??= loaded.Art;
            animations.LoadAll(contentRoot);
        }
        catch (ContentException ex)
        {
            foreach (var e in ex.Errors)
            {
                Log.Error(e);
            }

            ok = false;
        }

        return ok;
    }

    private static Loaded Load(string root)
    {
        // A content folder may leave out a kind of asset (test fixtures do); fields naming one then
        // get the registry's "no such assets" error. The three kinds share nothing, so they load
        // side by side.
        var art = Task.Run(() => Attempt(() => Directory.Exists(Path.Combine(root, "art")) ? ArtLibrary.Load(root) : null));
        var font = Task.Run(() => Attempt(() => Directory.Exists(Path.Combine(root, "font")) ? BitmapFont.Load(root) : null));
        var sounds = Task.Run(() => Attempt(() =>
        {
            var library = Directory.Exists(Path.Combine(root, "sound")) ? SoundLibrary.Load(root) : null;
            // Effects now; each song when a scene that plays it loads, so a long song costs only where it is used.
            library?.RenderEffects();
            return library;
        }));

        var errors = new List<string>();
        errors.AddRange(art.Result.Errors);
        errors.AddRange(font.Result.Errors);
        errors.AddRange(sounds.Result.Errors);
        return new Loaded(art.Result.Value, font.Result.Value, sounds.Result.Value, ContentErrors.CapPerFile(errors));
    }

    private static (T? Value, IReadOnlyList<string> Errors) Attempt<T>(Func<T?> load)
        where T : class
    {
        try
        {
            return (load(), Array.Empty<string>());
        }
        catch (ContentException ex)
        {
            return (null, ex.Errors);
        }
    }

    private sealed record Loaded(ArtLibrary? Art, BitmapFont? Font, SoundLibrary? Sounds, List<string> Errors);
}
