using System.Text.Json;
using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>
/// The actions a player may rebind: every action with a keyboard or gamepad binding in the game's
/// embedded action descriptions ("*.inputactions.json": "PlayerControl", and the menus' map where
/// there is one). An override is kept by the action's default path, so the maps keep their own
/// bindings and a reset only clears the layer above them. A new control already used by another
/// action of the same device (in either map, since both listen in play) is swapped with it. The
/// finish-level shortcut is a developer's key and is not offered.
/// </summary>
public static class RebindCatalog
{
    private static List<Entry>? entries;

    /// <summary>One rebindable binding: its map, action, device ("Keyboard" or "Gamepad") and default path.</summary>
    public readonly record struct Entry(string Map, string Action, string Device, string DefaultPath)
    {
        public string Key => InputSystem.OverrideKey(Map, Action, DefaultPath);
    }

    /// <summary>What a rebind changed: the action rebound, and the one it took its control from (null when the control was free).</summary>
    public readonly record struct Change(Entry Rebound, string Path, Entry? Swapped, string? SwappedTo);

    public static IReadOnlyList<Entry> Entries => entries ??= Read();

    /// <summary>The entries of one device, in the order of the descriptions, a second control of an action next to its first.</summary>
    public static List<Entry> Of(string device)
    {
        var list = new List<Entry>();
        foreach (var e in Entries)
        {
            if (e.Device != device)
            {
                continue;
            }

            int after = list.FindLastIndex(x => x.Action == e.Action);
            list.Insert(after >= 0 ? after + 1 : list.Count, e);
        }

        return list;
    }

    /// <summary>How many entries of the same action and device come before this one (0 for its first control).</summary>
    public static int SecondaryIndex(Entry entry)
    {
        int n = 0;
        foreach (var e in Entries)
        {
            if (e == entry)
            {
                return n;
            }

            if (e.Action == entry.Action && e.Device == entry.Device)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The control an entry uses under <paramref name="overrides"/>.</summary>
    public static string PathOf(Entry e, IReadOnlyDictionary<string, string> overrides) =>
        overrides.TryGetValue(e.Key, out var p) ? p : e.DefaultPath;

    /// <summary>The first control that action <paramref name="action"/> uses on <paramref name="device"/>, or null.</summary>
    public static string? PathOf(string action, string device, IReadOnlyDictionary<string, string> overrides)
    {
        foreach (var e in Entries)
        {
            if (e.Action == action && e.Device == device)
            {
                return PathOf(e, overrides);
            }
        }

        return null;
    }

    /// <summary>
    /// Binds <paramref name="entry"/> to <paramref name="path"/> in a copy of <paramref name="overrides"/>;
    /// an action of the same device that used <paramref name="path"/> takes the entry's old control.
    /// </summary>
    public static (Dictionary<string, string> Overrides, Change Change) Rebind(IReadOnlyDictionary<string, string> overrides, Entry entry, string path)
    {
        var result = new Dictionary<string, string>(overrides, StringComparer.OrdinalIgnoreCase);
        string old = PathOf(entry, overrides);
        Entry? swapped = null;
        foreach (var other in Entries)
        {
            if (other != entry && other.Device == entry.Device
                && string.Equals(PathOf(other, overrides), path, StringComparison.OrdinalIgnoreCase))
            {
                swapped = other;
                Put(result, other, old);
                break;
            }
        }

        Put(result, entry, path);
        return (result, new Change(entry, path, swapped, swapped == null ? null : old));
    }

    private static void Put(Dictionary<string, string> overrides, Entry e, string path)
    {
        if (string.Equals(path, e.DefaultPath, StringComparison.OrdinalIgnoreCase))
        {
            overrides.Remove(e.Key);
        }
        else
        {
            overrides[e.Key] = path;
        }
    }

    private static List<Entry> Read()
    {
        var list = new List<Entry>();
        var assembly = typeof(RebindCatalog).Assembly;
        var names = assembly.GetManifestResourceNames();
        Array.Sort(names, (a, b) => a == GameplayControl.ResourceName ? -1 : b == GameplayControl.ResourceName ? 1 : string.CompareOrdinal(a, b));
        foreach (var name in names)
        {
            if (!name.EndsWith(".inputactions.json", StringComparison.Ordinal))
            {
                continue;
            }

            using var stream = assembly.GetManifestResourceStream(name)!;
            using var doc = JsonDocument.Parse(stream);
            foreach (var map in doc.RootElement.GetProperty("maps").EnumerateArray())
            {
                string mapName = map.GetProperty("name").GetString() ?? "";
                foreach (var b in map.GetProperty("bindings").EnumerateArray())
                {
                    string path = b.TryGetProperty("path", out var p) ? p.GetString() ?? "" : "";
                    string action = b.TryGetProperty("action", out var a) ? a.GetString() ?? "" : "";
                    bool composite = (b.TryGetProperty("isComposite", out var c) && c.GetBoolean()) || (b.TryGetProperty("isPartOfComposite", out var pc) && pc.GetBoolean());
                    string? device = path.StartsWith("<Keyboard>/", StringComparison.OrdinalIgnoreCase) ? "Keyboard"
                        : path.StartsWith("<Gamepad>/", StringComparison.OrdinalIgnoreCase) ? "Gamepad" : null;
                    if (device == null || composite || action.Length == 0 || action == "FinishLevelShortcut")
                    {
                        continue;
                    }

                    var entry = new Entry(mapName, action, device, path);
                    if (!list.Contains(entry))
                    {
                        list.Add(entry);
                    }
                }
            }
        }

        return list;
    }
}
