using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Match3.App;

namespace Match3.App.Tests;

/// <summary>
/// The bus keys as the game's code uses them, read from the sources under app/: every key is named
/// through its constant, every key sent is heard and every key heard is sent, but for a short list
/// of keys kept with their reasons.
/// </summary>
public class MessageKeyTests
{
    /// <summary>Sent by the game and heard by nothing in it, kept for callers outside it; each with its reason.</summary>
    static readonly Dictionary<string, string> SentWithoutListener = new()
    {
        [ProConst.MESSAGE_MAIN_END_DRAG_SELECTED] = "the bottom bar announces its selected button before the page; nothing in the game needs more than the page",
        [ProConst.MESSAGE_MAP_REFRESH_PAGE] = "each map cell announces its refresh with its data; the map page itself has no use for it",
        [WinStreakServices.MessageCountChanged] = "the win streak announces every new count; nothing on screen shows the count as it changes",
    };

    /// <summary>Heard by the game and sent by nothing in it; each with its reason.</summary>
    static readonly Dictionary<string, string> HeardWithoutSender = new()
    {
        [ProConst.MESSAGE_STRATR_LEVEL_CHEST] = "the level chest's entrance refreshes on it, but nothing announces a level chest's start; its progress comes as Message_Update_Level_Chest",
    };

    /// <summary>The classes that declare bus keys: the program constants, and the win streak's own four.</summary>
    static readonly Type[] KeyOwners = { typeof(ProConst), typeof(WinStreakServices) };

    [Fact]
    public void Every_key_sent_is_heard_and_every_key_heard_is_sent_but_for_the_listed_ones()
    {
        // A message constant left out of the list would be left out of this check.
        Assert.All(typeof(ProConst).GetFields().Where(f => f.IsLiteral && f.Name.StartsWith("MESSAGE_", StringComparison.Ordinal)),
            f => Assert.Contains((string)f.GetRawConstantValue()!, ProConst.MessageNames));
        var uses = MessageUses.Read();
        Assert.True(uses.Unresolved.Count == 0, "sends and listens whose key is not named through its constant:\n" + string.Join("\n", uses.Unresolved));
        Assert.NotEmpty(uses.Sent);
        Assert.NotEmpty(uses.Heard);

        var unheard = uses.Sent.Keys.Where(k => !uses.Heard.ContainsKey(k)).ToHashSet(StringComparer.Ordinal);
        var unsent = uses.Heard.Keys.Where(k => !uses.Sent.ContainsKey(k)).ToHashSet(StringComparer.Ordinal);
        var newUnheard = unheard.Where(k => !SentWithoutListener.ContainsKey(k)).Order(StringComparer.Ordinal);
        var newUnsent = unsent.Where(k => !HeardWithoutSender.ContainsKey(k)).Order(StringComparer.Ordinal);
        Assert.True(!newUnheard.Any(), "sent and heard by nothing in the game (listen, stop sending, or list it with its reason):\n"
            + string.Join("\n", newUnheard.Select(k => k + "  sent at " + string.Join(", ", uses.Sent[k]))));
        Assert.True(!newUnsent.Any(), "heard but sent by nothing in the game (send, stop listening, or list it with its reason):\n"
            + string.Join("\n", newUnsent.Select(k => k + "  heard at " + string.Join(", ", uses.Heard[k]))));
        // A listed key that has found its listener or sender leaves the list.
        var stale = SentWithoutListener.Keys.Where(k => !unheard.Contains(k)).Concat(HeardWithoutSender.Keys.Where(k => !unsent.Contains(k)));
        Assert.True(!stale.Any(), "listed as kept for outside callers but now both sent and heard in the game:\n" + string.Join("\n", stale));
    }

    [Fact]
    public void No_key_is_written_out_as_text_in_the_game_outside_its_declaration()
    {
        var keys = MessageUses.Keys();
        var copies = new List<string>();
        foreach (var file in MessageUses.Sources())
        {
            var src = CSharpText.Read(File.ReadAllText(file));
            foreach (var (value, line) in src.Literals)
            {
                if (!keys.Contains(value)) continue;
                // The declarations themselves: the program constants, and a key owner's own "const string".
                if (Path.GetFileName(file) == "ProConst.cs") continue;
                if (KeyOwners.Any(t => Path.GetFileNameWithoutExtension(file) == t.Name) && Regex.IsMatch(src.LineOf(line), @"\bconst string \w+ = """)) continue;
                copies.Add($"{MessageUses.Relative(file)}:{line}  \"{value}\"");
            }
        }
        Assert.True(copies.Count == 0, "keys written out as text instead of through their constant:\n" + string.Join("\n", copies));
    }

    [Fact]
    public void Messages_carry_data_never_code()
    {
        // A delegate on the bus runs whatever a sender hands in inside the listener's frame: a follow-up is a direct call.
        var code = new Regex(@"=>|\b(Action|Func)\b|\bdelegate\b");
        var found = new List<string>();
        foreach (var file in MessageUses.Sources())
        {
            var src = CSharpText.Read(File.ReadAllText(file));
            foreach (Match m in Regex.Matches(src.Code, @"\bSendMessage\s*\("))
            {
                var payload = MessageUses.Argument(src.Code, m.Index + m.Length, 1);
                if (payload != null && code.IsMatch(payload)) found.Add($"{MessageUses.Relative(file)}:{src.LineAt(m.Index)}  sends {payload}");
            }
            if (!Regex.IsMatch(src.Code, @"\b(ReceiveMessage|AddMsgListener)\s*\(")) continue;
            // A listener that takes one: a test, a cast or a switch arm on a delegate type.
            foreach (Match m in Regex.Matches(src.Code, @"\b(is|as|case)\s+(Action|Func)\b|\((Action|Func)(<[^()]*>)?\)\s*\w|(?<!\b(public|protected|internal|private|override|static|virtual|sealed|new)\s+)\b(Action|Func)(<[^()]*>)?\s+\w+\s*=>"))
                found.Add($"{MessageUses.Relative(file)}:{src.LineAt(m.Index)}  takes a delegate: {m.Value}");
        }
        Assert.True(found.Count == 0, "delegates on the message bus:\n" + string.Join("\n", found));
    }

    /// <summary>Where the game sends and listens to each key, found in its sources.</summary>
    sealed class MessageUses
    {
        public readonly Dictionary<string, List<string>> Sent = new(StringComparer.Ordinal), Heard = new(StringComparer.Ordinal);
        public readonly List<string> Unresolved = new();

        static readonly string[] BaseSends = { "SendMessage" }, BaseListens = { "AddMsgListener", "AddKeyedListener", "ReceiveMessage" };

        /// <summary>The game's sources: app/ beside the solution file, found from the test's output upward.</summary>
        public static string AppRoot { get; } = FindAppRoot();

        static string FindAppRoot()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Match3.slnx"))) return Path.Combine(dir.FullName, "app");
            throw new DirectoryNotFoundException("Match3.slnx not found above " + AppContext.BaseDirectory);
        }

        public static IEnumerable<string> Sources() =>
            Directory.EnumerateFiles(AppRoot, "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar)
                         && !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
                .OrderBy(f => f, StringComparer.Ordinal);

        public static string Relative(string file) => Path.GetRelativePath(Directory.GetParent(AppRoot)!.FullName, file);

        /// <summary>Owner.Name of every key constant, with its value.</summary>
        static Dictionary<string, string> Constants()
        {
            var names = new HashSet<string>(ProConst.MessageNames, StringComparer.Ordinal);
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var t in KeyOwners)
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static))
                {
                    if (!f.IsLiteral || f.GetRawConstantValue() is not string v) continue;
                    bool key = t == typeof(ProConst) ? names.Contains(v) : f.Name.StartsWith("Message", StringComparison.Ordinal);
                    if (key) map[t.Name + "." + f.Name] = v;
                }
            return map;
        }

        public static HashSet<string> Keys() => new(Constants().Values, StringComparer.Ordinal);

        public static MessageUses Read()
        {
            var constants = Constants();
            var files = Sources().Select(f => (File: f, Text: CSharpText.Read(File.ReadAllText(f)))).ToList();
            var owners = string.Join("|", KeyOwners.Select(t => t.Name));
            var keyRef = new Regex(@"\b(?:" + owners + @")\.\w+\b");

            // Helpers that hand their first text parameter on to a send or a listen take that role themselves.
            var sends = new HashSet<string>(BaseSends, StringComparer.Ordinal);
            var listens = new HashSet<string>(BaseListens, StringComparer.Ordinal);
            var forwards = new List<(string File, int Start, int End, string Param)>();
            for (bool grew = true; grew;)
            {
                grew = false;
                foreach (var (file, text) in files)
                    foreach (var (name, param, start, end) in text.MethodsWithTextParameter())
                    {
                        var body = text.Code[start..end];
                        foreach (var (callee, arg, _) in Calls(body, sends.Concat(listens)))
                        {
                            if (arg != param) continue;
                            if (!forwards.Contains((file, start, end, param))) forwards.Add((file, start, end, param));
                            var role = sends.Contains(callee) ? sends : listens;
                            if (role.Add(name)) grew = true;
                        }
                    }
            }

            var uses = new MessageUses();
            foreach (var (file, text) in files)
            {
                var consumed = new HashSet<int>();
                var owner = KeyOwners.FirstOrDefault(t => Path.GetFileNameWithoutExtension(file) == t.Name)?.Name;
                var indirect = new List<(bool Send, int Line)>();
                foreach (var (callee, written, at) in Calls(text.Code, sends.Concat(listens)))
                {
                    var arg = written;
                    bool send = sends.Contains(callee);
                    if (Regex.IsMatch(arg, @"^[\w.<>\[\]?]+\s+\w+$")) continue; // a declaration, not a call
                    if (forwards.Any(f => f.File == file && f.Start <= at && at < f.End && f.Param == arg)) continue;
                    // A key owner names its own keys without its class name.
                    if (owner != null && Regex.IsMatch(arg, @"^\w+$") && constants.ContainsKey(owner + "." + arg)) arg = owner + "." + arg;
                    var m = Regex.Match(arg, @"^(\w+\.\w+)\s*(\+.*)?$", RegexOptions.Singleline);
                    if (m.Success && constants.TryGetValue(m.Groups[1].Value, out var value))
                    {
                        consumed.Add(text.Code.IndexOf(m.Groups[1].Value, at, StringComparison.Ordinal));
                        uses.Add(send, value + (m.Groups[2].Success ? "…" : ""), Relative(file) + ":" + text.LineAt(at));
                    }
                    // A helper's name may be another class's method of other arguments: only its calls with a key count.
                    else if (BaseSends.Contains(callee) || BaseListens.Contains(callee)) indirect.Add((send, text.LineAt(at)));
                }
                if (indirect.Count == 0) continue;

                // A send or listen through a variable or a table: the keys it takes are the ones that file
                // names elsewhere, in its tables (a key only asked about, as in ListenerCount, is left out).
                var table = keyRef.Matches(text.Code)
                    .Where(r => !consumed.Contains(r.Index) && constants.ContainsKey(r.Value))
                    .Where(r => !Regex.IsMatch(text.Code[Math.Max(0, r.Index - 40)..r.Index], @"(ListenerCount|RemoveMsgListener|RemoveKeyedListener|RemoveMessage)\(\s*$"))
                    .Where(r => !Regex.IsMatch(text.LineOf(text.LineAt(r.Index)), @"\bconst string \w+ = "))
                    .ToList();
                bool both = indirect.Any(i => i.Send) && indirect.Any(i => !i.Send);
                if (table.Count == 0 || both)
                {
                    foreach (var (send, line) in indirect)
                        uses.Unresolved.Add($"{Relative(file)}:{line} ({(send ? "send" : "listen")}{(both ? ", the file both sends and listens through variables" : "")})");
                    continue;
                }
                bool role = indirect[0].Send;
                foreach (var r in table) uses.Add(role, constants[r.Value], Relative(file) + ":" + text.LineAt(r.Index));
            }
            // An event's icon step names the key the main screen sends when the step plays.
            foreach (var (file, text) in files)
                foreach (Match m in Regex.Matches(text.Code, @"\bnew IconStep\((?:[^;]*?),\s*(\w+\.\w+)\)"))
                    if (constants.TryGetValue(m.Groups[1].Value, out var key)) uses.Add(true, key, Relative(file) + ":" + text.LineAt(m.Index));
            return uses;
        }

        void Add(bool send, string key, string where)
        {
            var map = send ? Sent : Heard;
            if (!map.TryGetValue(key, out var list)) map[key] = list = new List<string>();
            list.Add(where);
        }

        /// <summary>The text of the call's argument at the index (0 the first), the call's text starting after its bracket.</summary>
        public static string? Argument(string code, int start, int index)
        {
            int depth = 0, from = start, n = 0;
            for (int i = start; i < code.Length; i++)
            {
                char c = code[i];
                if (c is '(' or '[' or '{') depth++;
                else if (c is ')' or ']' or '}')
                {
                    if (depth == 0) return n == index ? code[from..i].Trim() : null;
                    depth--;
                }
                else if (c == ',' && depth == 0)
                {
                    if (n == index) return code[from..i].Trim();
                    n++;
                    from = i + 1;
                }
            }
            return null;
        }

        /// <summary>Calls of the named methods, with the text of their first argument and where the name stands.</summary>
        static IEnumerable<(string Callee, string Arg, int At)> Calls(string code, IEnumerable<string> names)
        {
            var alternatives = string.Join("|", names.Distinct().Select(Regex.Escape));
            foreach (Match m in Regex.Matches(code, @"\b(" + alternatives + @")\s*\("))
            {
                int i = m.Index + m.Length, depth = 0, start = i;
                for (; i < code.Length; i++)
                {
                    char c = code[i];
                    if (c is '(' or '[' or '{') depth++;
                    else if (c is ')' or ']' or '}') { if (depth == 0) break; depth--; }
                    else if (c == ',' && depth == 0) break;
                }
                yield return (m.Groups[1].Value, code[start..i].Trim(), m.Index);
            }
        }
    }

    /// <summary>A C# file with its comments blanked out and its plain string literals picked out.</summary>
    sealed class CSharpText
    {
        public string Code = "";
        public readonly List<(string Value, int Line)> Literals = new();
        int[] _lineStarts = Array.Empty<int>();

        public int LineAt(int index)
        {
            int i = Array.BinarySearch(_lineStarts, index);
            return (i >= 0 ? i : ~i - 1) + 1;
        }

        public string LineOf(int line)
        {
            int start = _lineStarts[line - 1], end = line < _lineStarts.Length ? _lineStarts[line] : Code.Length;
            return Code[start..end];
        }

        /// <summary>Methods whose first parameter is a text, with the span of their body.</summary>
        public IEnumerable<(string Name, string Param, int Start, int End)> MethodsWithTextParameter()
        {
            foreach (Match m in Regex.Matches(Code, @"\b(?:void|bool|string|int|[A-Z]\w*)\s+([A-Z]\w*)(?:<[\w\s,]*>)?\s*\(\s*string\??\s+(\w+)\s*[,)]"))
            {
                // From the comma or bracket after the first parameter to the end of the list.
                int i = m.Index + m.Length - 1, depth = 1;
                while (i < Code.Length && depth > 0) { if (Code[i] == '(') depth++; else if (Code[i] == ')') depth--; i++; }
                while (i < Code.Length && char.IsWhiteSpace(Code[i])) i++;
                if (i >= Code.Length) continue;
                int start = i, end;
                if (Code[i] == '{')
                {
                    depth = 0;
                    for (end = i; end < Code.Length; end++)
                    {
                        if (Code[end] == '{') depth++;
                        else if (Code[end] == '}' && --depth == 0) { end++; break; }
                    }
                }
                else if (Code.AsSpan(i).StartsWith("=>"))
                {
                    end = Code.IndexOf(';', i);
                    if (end < 0) continue;
                }
                else continue;
                yield return (m.Groups[1].Value, m.Groups[2].Value, start, end);
            }
        }

        public static CSharpText Read(string source)
        {
            var t = new CSharpText();
            var code = new StringBuilder(source.Length);
            var literals = new List<(string Value, int Index)>();
            void Blank(int from, int to) { for (int k = from; k < to; k++) code.Append(source[k] == '\n' ? '\n' : ' '); }
            int i = 0;
            while (i < source.Length)
            {
                char c = source[i];
                if (c == '/' && i + 1 < source.Length && source[i + 1] == '/')
                {
                    int e = source.IndexOf('\n', i);
                    if (e < 0) e = source.Length;
                    Blank(i, e);
                    i = e;
                }
                else if (c == '/' && i + 1 < source.Length && source[i + 1] == '*')
                {
                    int e = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                    e = e < 0 ? source.Length : e + 2;
                    Blank(i, e);
                    i = e;
                }
                else if (c == '\'')
                {
                    int e = i + 1;
                    while (e < source.Length && source[e] != '\'') e += source[e] == '\\' ? 2 : 1;
                    e = Math.Min(e + 1, source.Length);
                    code.Append(source, i, e - i);
                    i = e;
                }
                else if (c == '"' || (c is '@' or '$' && i + 1 < source.Length && (source[i + 1] == '"' || (source[i + 1] is '@' or '$' && i + 2 < source.Length && source[i + 2] == '"'))))
                {
                    int e = StringEnd(source, i, out var plain);
                    if (plain != null) literals.Add((plain, i));
                    code.Append(source, i, e - i);
                    i = e;
                }
                else { code.Append(c); i++; }
            }
            t.Code = code.ToString();
            var starts = new List<int> { 0 };
            for (int k = 0; k < t.Code.Length; k++) if (t.Code[k] == '\n') starts.Add(k + 1);
            t._lineStarts = starts.ToArray();
            foreach (var (value, index) in literals) t.Literals.Add((value, t.LineAt(index)));
            return t;
        }

        /// <summary>The end of the string literal at i; its value when it is a plain or verbatim one.</summary>
        static int StringEnd(string s, int i, out string? plain)
        {
            plain = null;
            bool verbatim = false, interpolated = false;
            while (s[i] != '"') { if (s[i] == '@') verbatim = true; else interpolated = true; i++; }
            if (s.AsSpan(i).StartsWith("\"\"\""))
            {
                int q = i;
                while (q < s.Length && s[q] == '"') q++;
                int quotes = q - i;
                int e = s.IndexOf(new string('"', quotes), q, StringComparison.Ordinal);
                return e < 0 ? s.Length : e + quotes;
            }
            var value = new StringBuilder();
            int k = i + 1, depth = 0;
            while (k < s.Length)
            {
                char c = s[k];
                if (interpolated && depth == 0 && c == '{')
                {
                    if (k + 1 < s.Length && s[k + 1] == '{') { k += 2; continue; }
                    depth = 1; k++; continue;
                }
                if (interpolated && depth > 0)
                {
                    if (c == '{') depth++;
                    else if (c == '}') depth--;
                    else if (c == '"') { k = StringEnd(s, k, out _); continue; }
                    k++;
                    continue;
                }
                if (verbatim && c == '"')
                {
                    if (k + 1 < s.Length && s[k + 1] == '"') { value.Append('"'); k += 2; continue; }
                    break;
                }
                if (!verbatim && c == '\\') { value.Append(s, k, Math.Min(2, s.Length - k)); k += 2; continue; }
                if (c == '"' || c == '\n') break;
                value.Append(c);
                k++;
            }
            if (!interpolated) plain = value.ToString();
            return Math.Min(k + 1, s.Length);
        }
    }
}
