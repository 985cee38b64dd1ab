/*
 * Rewrites JSON text without ever converting its values: the Lexer cuts it into tokens that keep
 * their source text, the Parser builds a tree with the comments attached to entries, and Write
 * prints that tree recursively. Format drives these steps and then distrusts its own result. It
 * loads both texts with ContentJson and compares the values, and it lexes the output again to
 * compare the comments. A failure anywhere is a FormatException, so a caller gets either checked
 * text or none.
 */
using System.Text;
using Lanternfield.Engine;

namespace Lanternfield.FormatJson;

/// <summary>
/// Lays out JSON with comments (the content folder's dialect: <c>//</c> and <c>/* */</c> comments,
/// trailing commas) for people: 2 spaces an indent, an array or object on one line when it holds
/// no comment and fits in <see cref="Width"/> columns (a vector always does), one member a line
/// otherwise. Numbers and strings keep their exact text and every comment keeps its place, so what
/// loads is unchanged; <see cref="Format"/> checks that by loading both texts and comparing.
/// </summary>
public static class JsonFormatter
{
    /// <summary>
    /// Counts the indent, the key and the value, but not a comma that follows: a value of 96
    /// characters starting at column 4 still fits.
    /// </summary>
    public const int Width = 100;
    private const string Indent = "  ";

    /// <summary>The formatted text; throws <see cref="FormatException"/> when the text is not JSON or would load differently.</summary>
    public static string Format(string text)
    {
        var tokens = Lexer.Read(text);
        var parser = new Parser(tokens);
        var doc = parser.Document();
        var sb = new StringBuilder();
        foreach (var c in doc.Lead)
        {
            sb.Append(c.Text).Append('\n');
        }

        Write(sb, doc.Root, 0, 0);
        if (doc.Trail.Count > 0)
        {
            foreach (var c in doc.Trail)
            {
                // A comment that stood on the line of the root's end stays there; others get a new
                // line each.
                sb.Append(c.SameLine ? " " : "\n").Append(c.Text);
            }
        }

        sb.Append('\n');
        string result = sb.ToString();
        // This also rejects input that the tokens and the tree let through, since bare words are
        // not checked before this point.
        SameContent(text, result);

        // Every comment is still there, in its order.
        var before = tokens.Where(t => t.Kind == Kind.Comment).Select(t => t.Text);
        // Compares the texts in order, not their places, so a comment may move to another line but
        // may not vanish, change or overtake another. Both sides come from the Lexer, so spaces
        // trimmed from the end of a // comment make no difference.
        var after = Lexer.Read(result).Where(t => t.Kind == Kind.Comment).Select(t => t.Text);
        if (!before.SequenceEqual(after))
        {
            throw new FormatException("a comment would be lost or moved");
        }

        return result;
    }

    /// <summary>
    /// The caller has already written the indent and key; column says how many characters that took
    /// and serves only the width test. The depth sets the indent of the entries, one level deeper,
    /// and of the closing bracket.
    /// </summary>
    private static void Write(StringBuilder sb, Node node, int depth, int column)
    {
        if (node is Scalar s)
        {
            sb.Append(s.Text);
            return;
        }

        // A vector may pass the width limit, but not the first condition: with a comment inside,
        // Inline gives null and it is spread over lines too.
        if (Inline(node) is { } one && (column + one.Length <= Width || IsVector(node)))
        {
            sb.Append(one);
            return;
        }

        var (open, close, entries, end) = node is Obj o ? ('{', '}', o.Entries, o.End) : ('[', ']', ((Arr)node).Entries, ((Arr)node).End);
        sb.Append(open).Append('\n');
        string pad = string.Concat(Enumerable.Repeat(Indent, depth + 1));
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            foreach (var c in e.Lead)
            {
                sb.Append(pad).Append(c.Text).Append('\n');
            }

            sb.Append(pad);
            int col = pad.Length;
            if (e.Key != null)
            {
                sb.Append(e.Key).Append(": ");
                // The key still has its quotes, so its length is what was printed: "size" at
                // indent 2 takes 6 + 2 characters and its value starts at column 10.
                col += e.Key.Length + 2;
            }

            Write(sb, e.Value, depth + 1, col);
            // The comma goes before the trailing comments, because after a // comment it would
            // become part of it. The last entry gets none, which removes a trailing comma found in
            // the source.
            if (i < entries.Count - 1)
            {
                sb.Append(',');
            }

            foreach (var c in e.Trail)
            {
                sb.Append(' ').Append(c.Text);
            }

            sb.Append('\n');
        }

        // Comments with no entry after them are printed at the entries' indent, just before the
        // closing bracket.
        foreach (var c in end)
        {
            sb.Append(pad).Append(c.Text).Append('\n');
        }

        sb.Append(string.Concat(Enumerable.Repeat(Indent, depth))).Append(close);
    }

    /// <summary>The one-line form, or null when a comment inside needs lines of its own.</summary>
    private static string? Inline(Node node)
    {
        switch (node)
        {
            case Scalar s:
                return s.Text;
            case Obj o:
                // On a single line a // comment would swallow everything after it, so a comment of
                // either form rules this layout out.
                if (o.End.Count > 0 || o.Entries.Any(e => e.Lead.Count > 0 || e.Trail.Count > 0))
                {
                    return null;
                }

                // A nested null is kept in the list, so a comment at any depth makes the enclosing
                // objects and arrays return null as well.
                var members = o.Entries.Select(e => Inline(e.Value) is { } v ? $"{e.Key}: {v}" : null).ToList();
                // Objects have spaces inside the braces and arrays have none: { "x": 1, "y": [2,
                // 3] }.
                return members.Contains(null) ? null : members.Count == 0 ? "{}" : "{ " + string.Join(", ", members) + " }";
            default:
                var a = (Arr)node;
                if (a.End.Count > 0 || a.Entries.Any(e => e.Lead.Count > 0 || e.Trail.Count > 0))
                {
                    return null;
                }

                var items = a.Entries.Select(e => Inline(e.Value)).ToList();
                return items.Contains(null) ? null : "[" + string.Join(", ", items) + "]";
        }
    }

    /// <summary>Two to four numbers: a position, a size, a colour. Always one line.</summary>
    private static bool IsVector(Node node) =>
        node is Arr a && a.Entries.Count is >= 2 and <= 4 && a.Entries.All(e => e.Value is Scalar { IsNumber: true });

    /// <summary>Loads both texts as the game does and throws unless they are the same values.</summary>
    private static void SameContent(string before, string after)
    {
        var e1 = new ContentErrors("before");
        var e2 = new ContentErrors("after");
        var a = ContentJson.Parse(before, e1);
        var b = ContentJson.Parse(after, e2);
        // Errors in the source are reported as they are, apart from the case below, where the
        // source was good and the formatting would have altered it.
        if (a == null || e1.Any)
        {
            throw new FormatException(string.Join("; ", e1.Lines));
        }

        if (b == null || e2.Any || Difference(a, b, "") is { } where)
        {
            throw new FormatException($"the formatted text would load differently{(b == null || e2.Any ? ": " + string.Join("; ", e2.Lines) : $" at {Difference(a, b, "")}")}");
        }
    }

    /// <summary>
    /// Returns the path of the first difference, such as .items[2].x, or null when the values are
    /// equal. A difference at the root gives a path without steps, which is still not null, so
    /// callers must test for null and not for length.
    /// </summary>
    private static string? Difference(ContentValue a, ContentValue b, string path)
    {
        if (a.Kind != b.Kind)
        {
            return path;
        }

        switch (a.Kind)
        {
            case ContentValueKind.Number:
                return a.Number.Equals(b.Number) ? null : path;
            case ContentValueKind.Bool:
                return a.BoolValue == b.BoolValue ? null : path;
            case ContentValueKind.String:
                return a.Text == b.Text ? null : path;
            case ContentValueKind.List:
                if (a.Items.Count != b.Items.Count)
                {
                    return path;
                }

                for (int i = 0; i < a.Items.Count; i++)
                {
                    if (Difference(a.Items[i], b.Items[i], $"{path}[{i}]") is { } d)
                    {
                        return d;
                    }
                }

                return null;
            case ContentValueKind.Map:
                if (a.Entries.Count != b.Entries.Count)
                {
                    return path;
                }

                // Members are compared by position, so a changed order counts as a difference even
                // if the same keys and values are there.
                for (int i = 0; i < a.Entries.Count; i++)
                {
                    if (a.Entries[i].Key != b.Entries[i].Key)
                    {
                        return $"{path}.{a.Entries[i].Key}";
                    }

                    if (Difference(a.Entries[i].Value, b.Entries[i].Value, $"{path}.{a.Entries[i].Key}") is { } d)
                    {
                        return d;
                    }
                }

                return null;
            // The kinds are already known to match, and the remaining ones have no value that is
            // compared.
            default:
                return null;
        }
    }

    // ---- the tree ----

    private abstract class Node;

    /// <summary>
    /// Holds a string, number or bare word exactly as written, quotes and escapes included, so 1.50
    /// is not shortened to 1.5.
    /// </summary>
    private sealed class Scalar(string text) : Node
    {
        public string Text { get; } = text;

        /// <summary>
        /// Looks at the first character only. That is enough to tell -5 or 0.5 from true and from
        /// "5", whose text begins with a quote.
        /// </summary>
        public bool IsNumber => Text.Length > 0 && (char.IsDigit(Text[0]) || Text[0] == '-');
    }

    private sealed class Obj : Node
    {
        public List<Entry> Entries { get; } = new();

        /// <summary>
        /// Comments between the last entry and the closing bracket, which have no following entry
        /// to belong to.
        /// </summary>
        public List<Comment> End { get; } = new();
    }

    private sealed class Arr : Node
    {
        public List<Entry> Entries { get; } = new();

        public List<Comment> End { get; } = new();
    }

    /// <summary>A member (with its key) or an item, with the comments on the lines before it and after it on its line.</summary>
    private sealed class Entry(string? key, Node value)
    {
        /// <summary>
        /// The member name with its quotes, or null for an array item.
        /// </summary>
        public string? Key { get; } = key;

        public Node Value { get; } = value;

        public List<Comment> Lead { get; } = new();

        public List<Comment> Trail { get; } = new();
    }

    /// <summary>
    /// SameLine matters only for comments after the root, where Format picks a space or a line
    /// break; inside the tree the list a comment is in decides its place.
    /// </summary>
    private sealed record Comment(string Text, bool SameLine);

    private sealed record Doc(List<Comment> Lead, Node Root, List<Comment> Trail);

    // ---- reading ----

    private enum Kind
    {
        Punct,
        /// <summary>
        /// Strings, numbers and bare words such as true share this kind; the text tells them apart.
        /// </summary>
        Scalar,
        Comment,
    }

    /// <summary>A token; <see cref="NewlineBefore"/> tells a comment on its own line from one after a value.</summary>
    private readonly record struct Token(Kind Kind, string Text, bool NewlineBefore, int Line);

    private static class Lexer
    {
        public static List<Token> Read(string s)
        {
            var list = new List<Token>();
            int i = 0, line = 1;
            // Starts as true so that a comment opening the text counts as standing on its own
            // line.
            bool newline = true;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\n')
                {
                    newline = true;
                    line++;
                    i++;
                }
                else if (char.IsWhiteSpace(c) || c == '\uFEFF')
                {
                    // Carriage returns and a byte order mark are skipped here, so Windows line
                    // endings between tokens come out as plain line feeds.
                    i++;
                }
                else if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
                {
                    int end = s.IndexOf('\n', i);
                    end = end < 0 ? s.Length : end;
                    list.Add(new Token(Kind.Comment, s[i..end].TrimEnd(), newline, line));
                    // Stops at the line feed without consuming it, so the next turn counts the
                    // line and sets the flag.
                    i = end;
                }
                else if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
                {
                    int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    if (end < 0)
                    {
                        throw new FormatException($"line {line}: a /* comment is never closed");
                    }

                    string text = s[i..(end + 2)];
                    list.Add(new Token(Kind.Comment, text, newline, line));
                    // The token keeps the line where the comment starts; its inner line feeds are
                    // added afterwards. What follows shares the line of the comment's end, so the
                    // flag is cleared even after a comment of several lines.
                    line += text.Count(ch => ch == '\n');
                    newline = false;
                    i = end + 2;
                }
                else if (c is '{' or '}' or '[' or ']' or ':' or ',')
                {
                    list.Add(new Token(Kind.Punct, c.ToString(), newline, line));
                    newline = false;
                    i++;
                }
                else if (c == '"')
                {
                    int j = i + 1;
                    while (j < s.Length && s[j] != '"')
                    {
                        if (s[j] == '\n')
                        {
                            throw new FormatException($"line {line}: a string runs past the end of its line");
                        }

                        // A backslash takes the next character with it, so the quote in \" does
                        // not end the string. The step of two can pass the end of the text, which
                        // is why the test below uses >=.
                        j += s[j] == '\\' ? 2 : 1;
                    }

                    if (j >= s.Length)
                    {
                        throw new FormatException($"line {line}: a string is never closed");
                    }

                    list.Add(new Token(Kind.Scalar, s[i..(j + 1)], newline, line));
                    newline = false;
                    i = j + 1;
                }
                else
                {
                    int j = i;
                    while (j < s.Length && !char.IsWhiteSpace(s[j]) && s[j] is not ('{' or '}' or '[' or ']' or ':' or ',' or '"' or '/'))
                    {
                        j++;
                    }

                    // Only a slash that opens no comment gets here, since every other stopping
                    // character has its own branch above.
                    if (j == i)
                    {
                        throw new FormatException($"line {line}: unexpected '{c}'");
                    }

                    list.Add(new Token(Kind.Scalar, s[i..j], newline, line));
                    newline = false;
                    i = j;
                }
            }

            return list;
        }
    }

    private sealed class Parser(List<Token> tokens)
    {
        /// <summary>
        /// Holds comments that AfterEntry read before it knew whether a comma or a closing bracket
        /// would follow. The next Comments call hands them to the following entry; at a closing
        /// bracket they go to End.
        /// </summary>
        private readonly List<Comment> carry = new();
        private int at;

        public Doc Document()
        {
            var lead = Comments();
            var root = Value();
            var trail = new List<Comment>();
            // Once the root is read only comments may remain, so a second value or a stray bracket
            // is an error.
            while (at < tokens.Count)
            {
                var t = tokens[at++];
                if (t.Kind != Kind.Comment)
                {
                    throw new FormatException($"line {t.Line}: '{t.Text}' after the end of the document");
                }

                trail.Add(new Comment(t.Text, !t.NewlineBefore));
            }

            return new Doc(lead, root, trail);
        }

        private List<Comment> Comments()
        {
            // Comments on their own lines between an entry and its comma belong to what follows.
            var list = new List<Comment>(carry);
            // Emptied as soon as it is copied, or the same comments would be attached twice.
            carry.Clear();
            while (at < tokens.Count && tokens[at].Kind == Kind.Comment)
            {
                list.Add(new Comment(tokens[at].Text, !tokens[at].NewlineBefore));
                at++;
            }

            return list;
        }

        /// <summary>Comments on the same line right after what was just read.</summary>
        private void TrailInto(Entry e)
        {
            // A comment on a later line is left in place, to lead the next entry or to close the
            // container.
            while (at < tokens.Count && tokens[at].Kind == Kind.Comment && !tokens[at].NewlineBefore)
            {
                e.Trail.Add(new Comment(tokens[at].Text, true));
                at++;
            }
        }

        private Token Next(string what)
        {
            if (at >= tokens.Count)
            {
                throw new FormatException($"the text ends where {what} should be");
            }

            return tokens[at++];
        }

        /// <summary>
        /// Reads one value and, through itself, all that is nested in it. The caller must have
        /// taken the comments before it, because a comment token here is reported as unexpected.
        /// </summary>
        private Node Value()
        {
            var t = Next("a value");
            if (t.Kind == Kind.Scalar)
            {
                return new Scalar(t.Text);
            }

            if (t.Text == "{")
            {
                var o = new Obj();
                while (true)
                {
                    var before = Comments();
                    var k = Next("a member or '}'");
                    // Since this is tested at the top of each round, both {} and a brace after a
                    // trailing comma, as in {"a": 1,}, are accepted.
                    if (k.Text == "}")
                    {
                        o.End.AddRange(before);
                        return o;
                    }

                    if (k.Kind != Kind.Scalar || !k.Text.StartsWith('"'))
                    {
                        throw new FormatException($"line {k.Line}: expected a member name, found '{k.Text}'");
                    }

                    before.AddRange(Comments());
                    if (Next("':'") is not { Text: ":" } colon)
                    {
                        throw new FormatException($"line {k.Line}: expected ':' after {k.Text}");
                    }

                    before.AddRange(Comments());
                    var e = new Entry(k.Text, Value());
                    e.Lead.AddRange(before);
                    o.Entries.Add(e);
                    if (!AfterEntry(e, "}"))
                    {
                        // No comma followed, so there is no next entry to receive the carried
                        // comments. Left in carry, they would turn up in the enclosing container.
                        o.End.AddRange(carry);
                        carry.Clear();
                        return o;
                    }
                }
            }

            if (t.Text == "[")
            {
                var a = new Arr();
                while (true)
                {
                    var before = Comments();
                    // Only peeks, because unlike a member an item can start with many tokens and
                    // Value has to read it from the first. A string holding a bracket has quotes
                    // in its text and does not match.
                    if (at < tokens.Count && tokens[at].Text == "]")
                    {
                        at++;
                        a.End.AddRange(before);
                        return a;
                    }

                    var e = new Entry(null, Value());
                    e.Lead.AddRange(before);
                    a.Entries.Add(e);
                    if (!AfterEntry(e, "]"))
                    {
                        a.End.AddRange(carry);
                        carry.Clear();
                        return a;
                    }
                }
            }

            throw new FormatException($"line {t.Line}: unexpected '{t.Text}'");
        }

        /// <summary>After an entry: its trailing comments, then ',' (true: more may follow) or the closing bracket (false).</summary>
        private bool AfterEntry(Entry e, string close)
        {
            // The order decides who owns a comment: first those on the entry's line, then the rest
            // before the comma, which are carried forward. In "1", a line with // a, then ", 2",
            // the comment goes to 2.
            TrailInto(e);
            while (at < tokens.Count && tokens[at].Kind == Kind.Comment)
            {
                carry.Add(new Comment(tokens[at++].Text, false));
            }

            var t = Next($"',' or '{close}'");
            if (t.Text == ",")
            {
                TrailInto(e);
                return true;
            }

            if (t.Text == close)
            {
                return false;
            }

            throw new FormatException($"line {t.Line}: expected ',' or '{close}', found '{t.Text}'");
        }
    }
}
