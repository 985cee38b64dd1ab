/*
 * Finds what the game's content can reach from the start scene and lists what is left over. Make
 * reads the build list and the allow-list, then Walk follows scene names found in the content,
 * gathers a Uses for each scene and merges them to compare with the known templates, component
 * types and enum values. Collect, CollectValue and TemplateUses call one another to follow
 * objects, values and templates down. Component defaults come from real instances made in a
 * scratch world. Content errors gather in one problem list, which is printed first and decides the
 * exit code.
 */
using System.Reflection;
using Lanternfield.Engine;
using Lanternfield.Game;

namespace Lanternfield.Desktop;

/// <summary>
/// What the content uses: per level, the templates it places and the component kinds it ends up
/// with (through its templates too); then every template, game component kind and enemy, attack
/// or effect kind that no scene reachable from "MainMenu" uses, less the ones the allow-list
/// (<c>unused.json</c>) names with a reason. Reads descriptions only: nothing is built or run.
/// </summary>
internal sealed partial class ContentReport
{
    public const string AllowListFile = "unused.json";
    public const string StartScene = "MainMenu";

    /// <summary>
    /// The enemy, attack and effect kinds whose every value some level should show a player; only
    /// those a component field lets content choose (an enemy's current effect is run-time state).
    /// </summary>
    public static readonly Type[] ReportedEnums = new[] { typeof(ENEMYTYPE), typeof(ATTACKTYPE), typeof(ENEMYEFFECT), typeof(Attacks), typeof(EffectType) }
        .Where(e => GameComponentTypes().Any(t => EnumFields(t, 0).Any(f => f.Enum == e)))
        .ToArray();

    private readonly string contentRoot;
    private readonly List<string> problems = new();
    /// <summary>
    /// Parsed templates by name. A null is kept too, so a missing or unreadable template is tried,
    /// and its errors reported, only once.
    /// </summary>
    private readonly Dictionary<string, SceneDescription?> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Uses> templateUses = new(StringComparer.Ordinal);
    /// <summary>
    /// Besides giving the order of the report, this decides which strings in the content count as
    /// scene names.
    /// </summary>
    private readonly List<string> buildList;

    /// <summary>One fresh component per type, made in a scratch world, for its defaults.</summary>
    private static readonly Dictionary<Type, Component?> Fresh = new();

    /// <summary>The world those components are made in, never stepped.</summary>
    private static readonly Lazy<Runtime> Scratch = new(() => new Runtime());

    private ContentReport(string contentRoot, List<string> buildList)
    {
        this.contentRoot = contentRoot;
        this.buildList = buildList;
    }

    /// <summary>Scenes reachable from "MainMenu", in build order.</summary>
    public List<string> Reachable { get; } = new();

    /// <summary>Per reachable scene: what it uses.</summary>
    public Dictionary<string, Uses> Scenes { get; } = new(StringComparer.Ordinal);

    public SortedSet<string> UnusedTemplates { get; } = new(StringComparer.Ordinal);

    public SortedSet<string> UnusedComponents { get; } = new(StringComparer.Ordinal);

    public SortedSet<string> UnusedEnumValues { get; } = new(StringComparer.Ordinal);

    /// <summary>Allowed unused names ("Template", "Component" or "Enum.Value") with their reasons.</summary>
    public SortedDictionary<string, string> Allowed { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Problems => problems;

    /// <summary>Everything unused that the allow-list does not excuse.</summary>
    public IEnumerable<string> Unexcused =>
        UnusedTemplates.Concat(UnusedComponents).Concat(UnusedEnumValues).Where(n => !Allowed.ContainsKey(n));

    /// <summary>
    /// Returns 0 when there are no problems and 1 otherwise. Unused names are printed but do not
    /// count here, whereas a stale allow-list entry does, because Walk adds it to the problems.
    /// </summary>
    public static int Run(string contentRoot, TextWriter output)
    {
        var report = Make(contentRoot);
        report.Write(output);
        return report.Problems.Count == 0 ? 0 : 1;
    }

    public static ContentReport Make(string contentRoot)
    {
        // The build list is read before the report exists, so its errors go to a list of their own
        // and are copied over. If it cannot be read, an empty one stands in and the walk reports
        // that the start scene is missing.
        var errors = new List<string>();
        var build = ContentSetup.ReadBuildList(contentRoot, errors) ?? new List<string>();
        var report = new ContentReport(contentRoot, build);
        report.problems.AddRange(errors);
        // Must run before the walk, which ends by checking the allowed names against what it found
        // unused.
        report.ReadAllowList();
        report.Walk();
        return report;
    }

    public void Write(TextWriter o)
    {
        foreach (var p in problems)
        {
            o.WriteLine(p);
        }

        o.WriteLine($"Scenes reachable from \"{StartScene}\": {string.Join(", ", Reachable)}");
        foreach (var scene in Reachable)
        {
            // The lookup cannot miss: Reachable is filtered from the scenes the walk has seen, and
            // each of those was given an entry.
            var u = Scenes[scene];
            // Scenes that are not levels appear in the line of reachable scenes but get no section
            // of their own.
            if (!u.IsLevel)
            {
                continue;
            }

            o.WriteLine();
            o.WriteLine($"{scene}:");
            // A template placed three times prints as "Name x3", one placed once as just "Name".
            // Templates nested in other templates are not counted here.
            o.WriteLine("  templates placed: " + string.Join(", ", u.Placed.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value > 1 ? $"{kv.Key} x{kv.Value}" : kv.Key)));
            o.WriteLine("  component kinds: " + string.Join(", ", u.Components.Where(IsGameComponent)));
        }

        o.WriteLine();
        o.WriteLine($"Unused by every scene reachable from \"{StartScene}\" (allowed ones in {AllowListFile} are marked):");
        WriteUnused(o, "templates", UnusedTemplates);
        WriteUnused(o, "component kinds", UnusedComponents);
        WriteUnused(o, "enum values", UnusedEnumValues);
        int n = Unexcused.Count();
        o.WriteLine(n == 0 ? "Nothing is unused outside the allow-list." : $"{n} unused name(s) outside the allow-list.");
    }

    private void WriteUnused(TextWriter o, string what, SortedSet<string> names)
    {
        o.WriteLine($"  {what} ({names.Count}):");
        foreach (var name in names)
        {
            o.WriteLine(Allowed.TryGetValue(name, out var why) ? $"    {name} (allowed: {why})" : $"    {name}");
        }
    }

    private void ReadAllowList()
    {
        string path = Path.Combine(contentRoot, AllowListFile);
        // The allow-list is optional; without it nothing is excused.
        if (!File.Exists(path))
        {
            return;
        }

        var e = new ContentErrors(AllowListFile);
        var root = ContentJson.Parse(File.ReadAllBytes(path), e);
        if (root is { Kind: ContentValueKind.Map })
        {
            foreach (var (name, why) in root.Entries)
            {
                // A blank reason is a problem and the name is not allowed, so it still counts as
                // unexcused.
                if (why.Kind != ContentValueKind.String || why.Text.Trim().Length == 0)
                {
                    e.Add(name, "needs a reason: \"Name\": \"why nothing uses it yet\"", why);
                }
                else
                {
                    Allowed[name] = why.Text;
                }
            }
        }
        else if (root != null)
        {
            e.Add("", "expected {\"Name\": \"reason\", …}", root);
        }

        problems.AddRange(e.Lines);
    }

    private void Walk()
    {
        var queue = new Queue<string>();
        if (buildList.Contains(StartScene))
        {
            queue.Enqueue(StartScene);
        }
        else
        {
            problems.Add($"{ContentSetup.BuildListFile}: there is no scene '{StartScene}' to start from");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (queue.Count > 0)
        {
            string scene = queue.Dequeue();
            // A scene may be queued many times, as menus and levels name each other. Skipping
            // those already seen ends such loops and reads each file once.
            if (!seen.Add(scene))
            {
                continue;
            }

            var u = SceneUses(scene);
            Scenes[scene] = u;
            // Any string value that equals a build list name counts as a link to that scene,
            // whatever field it sits in.
            foreach (var next in u.Strings.Where(buildList.Contains))
            {
                queue.Enqueue(next);
            }

            // The world map's buttons open "Level 1", "Level 2", … by number.
            if (u.Components.Contains(nameof(LevelButton)))
            {
                foreach (var level in buildList.Where(s => s.StartsWith(MenuManager.LevelScenePrefix, StringComparison.Ordinal)))
                {
                    queue.Enqueue(level);
                }
            }
        }

        // Puts the scenes in build order rather than the order in which the walk met them.
        Reachable.AddRange(buildList.Where(seen.Contains));
        var all = new Uses();
        foreach (var u in Scenes.Values)
        {
            all.Add(u);
        }

        foreach (var t in TemplateNames())
        {
            if (!all.Templates.Contains(t))
            {
                UnusedTemplates.Add(t);
            }
        }

        // A base class is in use wherever one of its kinds is.
        var usedTypes = all.Components.Select(ComponentTypes.TryFind).OfType<Type>().ToList();
        foreach (var type in GameComponentTypes())
        {
            if (!all.Components.Contains(type.Name) && !usedTypes.Any(t => t.IsSubclassOf(type)))
            {
                UnusedComponents.Add(type.Name);
            }
        }

        // Needs the merged uses of the whole walk, since it matches field names from one place
        // with components from another.
        var values = UsedEnumValues(all);
        foreach (var e in ReportedEnums)
        {
            foreach (var name in Enum.GetNames(e))
            {
                if (!values.Contains($"{e.Name}.{name}"))
                {
                    UnusedEnumValues.Add($"{e.Name}.{name}");
                }
            }
        }

        // Has to follow the three checks above: a name missing from their results is either in use
        // or unknown, and both make the entry stale.
        foreach (var name in Allowed.Keys)
        {
            if (!UnusedTemplates.Contains(name) && !UnusedComponents.Contains(name) && !UnusedEnumValues.Contains(name))
            {
                problems.Add($"{AllowListFile}: {name}: is used now (or does not exist); take it off the list");
            }
        }
    }

    /// <summary>
    /// Looks for a level first, then for a scene file, so a level wins when both exist. With
    /// neither, the scene still counts as reachable but uses nothing, and no problem is added.
    /// </summary>
    private Uses SceneUses(string scene)
    {
        string? file = null;
        if (File.Exists(Path.Combine(contentRoot, "levels", scene + ".tmj")))
        {
            file = Path.Combine("levels", scene + ".tmj");
        }
        else if (File.Exists(Path.Combine(contentRoot, "scenes", scene + ".scene.json")))
        {
            file = Path.Combine("scenes", scene + ".scene.json");
        }

        var u = new Uses { IsLevel = file?.EndsWith(".tmj", StringComparison.Ordinal) == true };
        if (file == null)
        {
            return u;
        }

        var errors = new ContentErrors(file.Replace('\\', '/'));
        byte[] bytes = File.ReadAllBytes(Path.Combine(contentRoot, file));
        var desc = u.IsLevel
            ? TiledMapReader.Read(bytes, Path.Combine(contentRoot, file), contentRoot, errors)
            : SceneFileReader.ReadScene(bytes, file, errors);
        problems.AddRange(errors.Lines);
        if (desc != null)
        {
            foreach (var root in desc.Roots)
            {
                Collect(root, u, placed: true);
            }
        }

        // Runs after the objects are collected, because it starts from their components, and
        // before the step below, so that the components it adds have their default strings read as
        // well.
        AddMadeAtRunTime(u);

        // Scene names a component holds from the start (a level's story scene) count as written.
        foreach (var name in u.Components.ToList())
        {
            if (ComponentTypes.TryFind(name) is { } type)
            {
                foreach (var member in BindableMember.Of(type).Values.Where(m => m.Type == typeof(string)))
                {
                    // Null, and so skipped, when the component could not be made or the field
                    // holds no string.
                    if (DefaultOf(type, member.Name) is string text)
                    {
                        u.Strings.Add(text);
                    }
                }
            }
        }

        return u;
    }

    /// <summary>What the scene's components make from code (<see cref="CreatesAttribute"/>) is in the scene too.</summary>
    private void AddMadeAtRunTime(Uses u)
    {
        var done = new HashSet<string>(StringComparer.Ordinal);
        // Repeats until a round finds no new component: if A creates B and B creates C, the rounds
        // handle A, then B, then C. The list is a snapshot, because the loop body adds to the set
        // it is taken from.
        while (u.Components.Except(done).ToList() is { Count: > 0 } next)
        {
            foreach (var name in next)
            {
                // Marked before the type lookup, so a name with no known type is not picked up
                // again forever.
                done.Add(name);
                if (ComponentTypes.TryFind(name) is not { } type)
                {
                    continue;
                }

                // Attributes on base classes count too, so a derived component brings in what its
                // base declares.
                foreach (var made in type.GetCustomAttributes<CreatesAttribute>(inherit: true))
                {
                    u.Components.UnionWith(made.Components.Select(c => c.Name));
                    foreach (var template in made.Templates)
                    {
                        u.Add(TemplateUses(template));
                    }
                }
            }
        }
    }

    /// <summary>
    /// Adds an object and its children to the uses. The placed flag is true for a scene's own
    /// objects and false inside a template, so that counts cover only what a level places directly.
    /// </summary>
    private void Collect(ObjectDescription o, Uses u, bool placed)
    {
        if (o.Template is { } t)
        {
            if (placed && u.IsLevel)
            {
                u.Placed[t] = u.Placed.GetValueOrDefault(t) + 1;
            }

            // Merged on each placement, but Uses.Add ignores a repeat, so ten copies of a template
            // add its values once.
            u.Add(TemplateUses(t));
        }

        foreach (var c in o.Components)
        {
            u.Components.Add(ShortName(c.TypeName));
            foreach (var (field, value) in c.Fields)
            {
                u.Values.Add((field, value));
                CollectValue(value, u);
            }
        }

        foreach (var s in o.Sets)
        {
            // Keeps what follows the last dot or colon as the field name: "Body:Enemy.speed" gives
            // "speed". With neither, the cut is -1 and the whole key is taken.
            int cut = Math.Max(s.Key.LastIndexOf('.'), s.Key.LastIndexOf(':'));
            u.Values.Add((s.Key[(cut + 1)..], s.Value));
            CollectValue(s.Value, u);
        }

        foreach (var child in o.Children)
        {
            Collect(child, u, placed);
        }
    }

    /// <summary>
    /// Walks a value down through lists and maps. A string "template:Slime" brings in that
    /// template's uses, other strings are kept as possible scene names, and remaining kinds add
    /// nothing.
    /// </summary>
    private void CollectValue(ContentValue v, Uses u)
    {
        switch (v.Kind)
        {
            case ContentValueKind.String:
                if (v.Text.StartsWith("template:", StringComparison.Ordinal))
                {
                    u.Add(TemplateUses(v.Text["template:".Length..]));
                }
                else
                {
                    u.Strings.Add(v.Text);
                }

                break;
            case ContentValueKind.List:
                foreach (var item in v.Items)
                {
                    CollectValue(item, u);
                }

                break;
            case ContentValueKind.Map:
                // The loop below visits this entry as well, so the template's name also lands
                // among the strings.
                if (v["template"] is { Kind: ContentValueKind.String } name)
                {
                    u.Add(TemplateUses(name.Text));
                }

                foreach (var (key, item) in v.Entries)
                {
                    // Nested keys are recorded like field names, because enum fields of classes
                    // held inside a component are matched by their own name.
                    u.Values.Add((key, item));
                    CollectValue(item, u);
                }

                break;
        }
    }

    /// <summary>What copying a template brings: itself, its base template, its components and what their fields name.</summary>
    private Uses TemplateUses(string name)
    {
        if (templateUses.TryGetValue(name, out var known))
        {
            return known;
        }

        var u = new Uses();
        // The name counts as used even if no such template can be read.
        u.Templates.Add(name);
        templateUses[name] = u; // a template naming itself (a pool of its own copies) stops here
        if (ReadTemplate(name) is { } desc)
        {
            foreach (var root in desc.Roots)
            {
                // Not placed: what a template contains must not raise the level's own counts.
                Collect(root, u, placed: false);
            }
        }

        return u;
    }

    private SceneDescription? ReadTemplate(string name)
    {
        if (templates.TryGetValue(name, out var d))
        {
            return d;
        }

        string path = Path.Combine(contentRoot, "templates", name + ".json");
        SceneDescription? desc = null;
        // An empty name, or one with a slash, backslash or dot, is turned down before the disk is
        // asked. Like a missing file, it gives null without adding a problem.
        if (name.Length > 0 && name.IndexOfAny(['/', '\\', '.']) < 0 && File.Exists(path))
        {
            var errors = new ContentErrors($"templates/{name}.json");
            desc = SceneFileReader.ReadTemplate(File.ReadAllBytes(path), errors.File, name, errors);
            problems.AddRange(errors.Lines);
        }

        templates[name] = desc;
        return desc;
    }

    /// <summary>
    /// Template names come from the files directly in the folder, sorted so the report is stable; a
    /// missing folder gives none.
    /// </summary>
    private IEnumerable<string> TemplateNames()
    {
        string folder = Path.Combine(contentRoot, "templates");
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal)
            : [];
    }

    /// <summary>The game's own component classes: what a level designer can place.</summary>
    public static IEnumerable<Type> GameComponentTypes() =>
        typeof(GameManager).Assembly.GetTypes()
            .Where(t => t.IsPublic && !t.IsAbstract && !t.IsGenericType && typeof(Component).IsAssignableFrom(t))
            .OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// An unknown name has no assembly to compare, so it is treated as not the game's.
    /// </summary>
    private static bool IsGameComponent(string name) => ComponentTypes.TryFind(name)?.Assembly == typeof(GameManager).Assembly;

    /// <summary>
    /// Brings differently written type names to the one form that Walk compares with Type.Name; a
    /// name that cannot be found stays as written.
    /// </summary>
    private static string ShortName(string typeName) => ComponentTypes.TryFind(typeName)?.Name ?? typeName;

    /// <summary>What a scene or template uses, its templates' uses included.</summary>
    internal sealed class Uses
    {
        public bool IsLevel { get; init; }

        /// <summary>Templates the level places itself, with their counts.</summary>
        public Dictionary<string, int> Placed { get; } = new(StringComparer.Ordinal);

        public SortedSet<string> Templates { get; } = new(StringComparer.Ordinal);

        public SortedSet<string> Components { get; } = new(StringComparer.Ordinal);

        /// <summary>Every plain string written in a field (scene names among them).</summary>
        public HashSet<string> Strings { get; } = new(StringComparer.Ordinal);

        /// <summary>Field values by field name, for enum values.</summary>
        public List<(string Field, ContentValue Value)> Values { get; } = new();

        /// <summary>
        /// Uses already merged, compared by reference. The sets would absorb a repeat by
        /// themselves, but Values is a list and would grow with each one.
        /// </summary>
        private readonly HashSet<Uses> merged = new();

        /// <summary>
        /// Copies what the other holds at the time of the call. Placed and IsLevel are left out, as
        /// they describe the scene itself and not what it draws in.
        /// </summary>
        public void Add(Uses other)
        {
            if (other == this || !merged.Add(other))
            {
                return;
            }

            Templates.UnionWith(other.Templates);
            Components.UnionWith(other.Components);
            Strings.UnionWith(other.Strings);
            Values.AddRange(other.Values);
        }
    }
}
