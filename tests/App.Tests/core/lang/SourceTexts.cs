using System.Globalization;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Match3.App.Tests;

/// <summary>
/// Reads the game's sources and follows, by name, what reaches a text on screen: the kit's text
/// arguments, every assignment to a <c>Text</c>, and every method of the game that hands one of its
/// parameters on to them (or returns it into them). Along those paths it collects the string
/// literals that would be shown, and the text ids handed to the language lookups.
/// </summary>
static class SourceTexts
{
    public sealed record Literal(string File, int Line, string Value);
    public sealed record IdUse(string File, int Line, int Id);

    /// <summary>The kit's calls whose argument is shown as it stands: parameter index and name.</summary>
    static readonly Dictionary<string, (int Index, string Name)> KitText = new()
    {
        ["UiKit.Text"] = (3, "text"), ["UiKit.TextOnDark"] = (3, "text"), ["UiKit.Title"] = (2, "text"),
        ["UiKit.TitleBand"] = (3, "text"), ["UiKit.Button"] = (3, "text"), ["UiKit.PrimaryButton"] = (3, "text"),
        ["UiKit.SecondaryButton"] = (3, "text"), ["UiKit.Input"] = (5, "placeholder"), ["UiKit.Tabs"] = (3, "labels"),
    };

    /// <summary>Parameter names of the kit's methods that take words to show.</summary>
    static readonly HashSet<string> KitWords = new() { "text", "title", "label", "labels", "placeholder", "caption" };

    /// <summary>The language lookups, by method name on any receiver: which argument is the text id.</summary>
    static readonly Dictionary<string, int> IdLookups = new()
    {
        ["GetText"] = 0, ["HasText"] = 0, ["SetLauguageID"] = 0, ["ShowById"] = 0, ["SetLocalizedText"] = 0,
        ["Localized"] = 1, ["LocalizedButton"] = 3, ["Localize"] = 0, ["Tr"] = 0, ["Format"] = 0,
    };

    /// <summary>Framework calls whose string arguments never reach the text they help to make.</summary>
    static readonly HashSet<string> NotText = new() { "ToString", "Hex", "Find", "GetComponent", "Replace", "Split", "Contains", "StartsWith", "EndsWith", "IndexOf", "Trim", "Info", "Warn", "Error" };

    sealed class Method
    {
        public required string Key;
        public required MethodDeclarationSyntax? Decl;
        public required LocalFunctionStatementSyntax? Local;
        public required string[] Params;
        public int Required;
        public string File = "";
        public bool Extension;
        public bool ResultShown;
        public readonly HashSet<int> TextSink = new();
        public readonly HashSet<int> Returned = new();
        public readonly HashSet<int> IdSink = new();
        public SyntaxNode? Body => (SyntaxNode?)Decl?.Body ?? Decl?.ExpressionBody ?? (SyntaxNode?)Local?.Body ?? Local?.ExpressionBody;
    }

    sealed class Scan
    {
        public readonly Dictionary<string, Method> Methods = new();
        public readonly Dictionary<SyntaxNode, Method> ByNode = new();
        public readonly Dictionary<string, List<Method>> ByName = new();
        public readonly HashSet<string> Classes = new() { "UiKit" };
        public readonly Dictionary<string, List<int>> Consts = new();
        public readonly Dictionary<string, List<string>> Strings = new();
        public readonly List<(string File, SyntaxTree Tree)> Trees = new();
        public readonly List<Literal> Literals = new();
        public readonly List<IdUse> Ids = new();
        public bool Changed;
        public bool Record;
    }

    static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Match3.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("Match3.slnx");
    }

    static Scan? _cached;
    static readonly object Gate = new();

    static Scan Run()
    {
        lock (Gate)
        {
            if (_cached != null) return _cached;
            var root = Root();
            var files = Directory.EnumerateFiles(Path.Combine(root, "app"), "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
                .Order(StringComparer.Ordinal)
                .Select(f => (Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText(f)));
            return _cached = Run(files);
        }
    }

    static Scan Run(IEnumerable<(string File, string Text)> sources)
    {
        var s = new Scan();
        // both builds' code: the developer build's forms are read as well
        var opts = new CSharpParseOptions(LanguageVersion.Preview, preprocessorSymbols: new[] { "DEVELOPER" });
        foreach (var (file, text) in sources) s.Trees.Add((file, CSharpSyntaxTree.ParseText(text, opts)));
        foreach (var (f, tree) in s.Trees) Declare(s, f, tree.GetRoot());
        foreach (var m in s.Methods.Values) Returns(m);
        // the kit's own words parameters (a text, a title, a label, a placeholder, a caption) are shown as they come
        foreach (var m in s.Methods.Values.Where(m => m.Key.StartsWith("UiKit.", StringComparison.Ordinal) && m.Decl != null))
        {
            var ps = m.Decl!.ParameterList.Parameters;
            for (int i = 0; i < ps.Count; i++)
                if (KitWords.Contains(ps[i].Identifier.Text) && ps[i].Type?.ToString() is "string" or "string?" or "IReadOnlyList<string>")
                    m.TextSink.Add(i);
        }
        // Spread the sinks to the methods that hand their parameters on, until nothing changes.
        do { s.Changed = false; foreach (var (f, t) in s.Trees) Walk(s, f, t); } while (s.Changed);
        s.Record = true;
        foreach (var (f, t) in s.Trees) Walk(s, f, t);
        return s;
    }

    /// <summary>The words of given sources (file name to text) that would be shown.</summary>
    public static IReadOnlyList<Literal> ShownLiterals(IReadOnlyDictionary<string, string> sources) =>
        Run(sources.Select(kv => (kv.Key, kv.Value))).Literals.Distinct().ToList();

    public static IReadOnlyList<IdUse> TextIds(IReadOnlyDictionary<string, string> sources) =>
        Run(sources.Select(kv => (kv.Key, kv.Value))).Ids.Distinct().ToList();

    public static IReadOnlyList<Literal> ShownLiterals() => Run().Literals.Distinct().ToList();
    public static IReadOnlyList<IdUse> TextIds() => Run().Ids.Distinct().ToList();
    public static IEnumerable<string> Sinks() => Run().Methods.Values.Where(m => m.TextSink.Count > 0 || m.ResultShown).Select(m => m.File + " " + m.Key + "(" + string.Join(",", m.TextSink.Select(i => m.Params[i])) + ")" + (m.ResultShown ? " result" : ""));

    static string TypeName(SyntaxNode n)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p is BaseTypeDeclarationSyntax t) return t.Identifier.Text;
        return "";
    }

    static void Declare(Scan s, string file, SyntaxNode root)
    {
        foreach (var t in root.DescendantNodes().OfType<BaseTypeDeclarationSyntax>()) s.Classes.Add(t.Identifier.Text);
        foreach (var d in root.DescendantNodes().OfType<MethodDeclarationSyntax>())
        {
            var key = TypeName(d) + "." + d.Identifier.Text;
            // Overloads share a key: a parameter is a sink when it is in any of them.
            var m = new Method
            {
                Key = key, Decl = d, Local = null, File = file,
                Params = d.ParameterList.Parameters.Select(p => p.Identifier.Text).ToArray(),
                Required = d.ParameterList.Parameters.Count(p => p.Default == null && !p.Modifiers.Any(SyntaxKind.ParamsKeyword)),
                Extension = d.ParameterList.Parameters.FirstOrDefault()?.Modifiers.Any(SyntaxKind.ThisKeyword) == true,
            };
            Add(s, key + "#" + s.Methods.Count.ToString(CultureInfo.InvariantCulture), d.Identifier.Text, m);
        }
        foreach (var d in root.DescendantNodes().OfType<LocalFunctionStatementSyntax>())
        {
            var m = new Method
            {
                Key = TypeName(d) + "." + d.Identifier.Text, Decl = null, Local = d, File = file,
                Params = d.ParameterList.Parameters.Select(p => p.Identifier.Text).ToArray(),
                Required = d.ParameterList.Parameters.Count(p => p.Default == null && !p.Modifiers.Any(SyntaxKind.ParamsKeyword)),
            };
            Add(s, m.Key + "#" + s.Methods.Count.ToString(CultureInfo.InvariantCulture), d.Identifier.Text, m);
        }
        foreach (var f in root.DescendantNodes().OfType<FieldDeclarationSyntax>().Where(f => f.Modifiers.Any(SyntaxKind.ConstKeyword)))
            foreach (var v in f.Declaration.Variables)
                if (v.Initializer?.Value is LiteralExpressionSyntax { Token.Value: string text })
                {
                    foreach (var k in new[] { v.Identifier.Text, TypeName(f) + "." + v.Identifier.Text })
                    {
                        if (!s.Strings.TryGetValue(k, out var l)) s.Strings[k] = l = new();
                        l.Add(text);
                    }
                }
                else if (v.Initializer?.Value is LiteralExpressionSyntax { Token.Value: int n })
                {
                    foreach (var k in new[] { v.Identifier.Text, TypeName(f) + "." + v.Identifier.Text })
                    {
                        if (!s.Consts.TryGetValue(k, out var l)) s.Consts[k] = l = new();
                        l.Add(n);
                    }
                }
    }

    static void Add(Scan s, string unique, string name, Method m)
    {
        s.Methods[unique] = m;
        s.ByNode[(SyntaxNode?)m.Decl ?? m.Local!] = m;
        if (!s.ByName.TryGetValue(name, out var l)) s.ByName[name] = l = new();
        l.Add(m);
    }

    /// <summary>Which parameters a method gives back as (part of) its result.</summary>
    static ExpressionSyntax[] Results(Method m)
    {
        var body = m.Body;
        if (body == null) return Array.Empty<ExpressionSyntax>();
        return body is ArrowExpressionClauseSyntax a ? new[] { a.Expression }
            : body.DescendantNodes(n => n is not LambdaExpressionSyntax && n is not LocalFunctionStatementSyntax).OfType<ReturnStatementSyntax>().Where(r => r.Expression != null).Select(r => r.Expression!).ToArray();
    }

    static void Returns(Method m)
    {
        foreach (var r in Results(m))
            foreach (var id in r.DescendantNodesAndSelf().OfType<IdentifierNameSyntax>())
            {
                int i = Array.IndexOf(m.Params, id.Identifier.Text);
                if (i >= 0) m.Returned.Add(i);
            }
    }

    /// <summary>The game's methods a call may land in (all overloads of that name in that type).</summary>
    static List<Method> Resolve(Scan s, InvocationExpressionSyntax call, out bool viaInstance)
    {
        viaInstance = false;
        string? name = null, type = null;
        switch (call.Expression)
        {
            case IdentifierNameSyntax id: name = id.Identifier.Text; type = TypeName(call); break;
            case GenericNameSyntax g: name = g.Identifier.Text; type = TypeName(call); break;
            case MemberAccessExpressionSyntax ma:
                name = ma.Name.Identifier.Text;
                if (ma.Expression is IdentifierNameSyntax r && s.Classes.Contains(r.Identifier.Text)) type = r.Identifier.Text;
                else if (ma.Expression is ThisExpressionSyntax or BaseExpressionSyntax) type = TypeName(call);
                else viaInstance = true;
                break;
        }
        if (name == null || !s.ByName.TryGetValue(name, out var all)) return new();
        if (type != null)
        {
            var inType = all.Where(m => m.Key == type + "." + name).ToList();
            // a bare call from a nested or derived type: any method of that name
            return inType.Count > 0 || call.Expression is MemberAccessExpressionSyntax ? inType : all.Where(m => m.Decl != null).ToList();
        }
        // through an instance: every method of that name that takes as many arguments
        int n = call.ArgumentList.Arguments.Count;
        return all.Where(m => m.Decl != null && n + (m.Extension ? 1 : 0) >= m.Required && (n + (m.Extension ? 1 : 0) <= m.Params.Length || m.Decl.ParameterList.Parameters.LastOrDefault()?.Modifiers.Any(SyntaxKind.ParamsKeyword) == true)).ToList();
    }

    static string? CallName(InvocationExpressionSyntax call) => call.Expression switch
    {
        IdentifierNameSyntax id => id.Identifier.Text,
        GenericNameSyntax g => g.Identifier.Text,
        MemberAccessExpressionSyntax ma => ma.Name.Identifier.Text,
        _ => null,
    };

    static string? KitKey(InvocationExpressionSyntax call) =>
        call.Expression is MemberAccessExpressionSyntax { Expression: IdentifierNameSyntax { Identifier.Text: "UiKit" } } ma ? "UiKit." + ma.Name.Identifier.Text : null;

    /// <summary>The argument a call passes for a parameter (by name or position).</summary>
    static ExpressionSyntax? Arg(InvocationExpressionSyntax call, int index, string? name)
    {
        var args = call.ArgumentList.Arguments;
        if (name != null && args.FirstOrDefault(a => a.NameColon?.Name.Identifier.Text == name) is { } named) return named.Expression;
        if (index < 0 || index >= args.Count || args[index].NameColon != null) return null;
        return args[index].Expression;
    }

    static Method? Enclosing(Scan s, SyntaxNode n)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
        {
            if (p is LocalFunctionStatementSyntax or MethodDeclarationSyntax) return s.ByNode.GetValueOrDefault(p);
        }
        return null;
    }

    static void Walk(Scan s, string file, SyntaxTree tree)
    {
        foreach (var m in s.Methods.Values.Where(m => m.ResultShown && m.File == file).ToList())
            foreach (var r in Results(m)) Shown(s, file, r, resultOnly: true);
        var root = tree.GetRoot();
        foreach (var node in root.DescendantNodes())
        {
            switch (node)
            {
                case AssignmentExpressionSyntax a when a.Left is MemberAccessExpressionSyntax { Name.Identifier.Text: "Text" }
                    || (a.Left is IdentifierNameSyntax { Identifier.Text: "Text" } && a.Parent is InitializerExpressionSyntax):
                    Shown(s, file, a.Right);
                    break;
                case InvocationExpressionSyntax call:
                    Call(s, file, call);
                    break;
            }
        }
    }

    static void Call(Scan s, string file, InvocationExpressionSyntax call)
    {
        if (KitKey(call) is { } kit && KitText.TryGetValue(kit, out var k) && Arg(call, k.Index, k.Name) is { } shown)
            Shown(s, file, shown);
        {
            var targets = Resolve(s, call, out bool inst);
            // through an instance a name may be any of several types' methods: an argument counts
            // as shown (or as an id) only when every one of them takes it so
            bool several = inst && targets.Select(m => m.Key).Distinct().Count() > 1;
            foreach (var m in targets)
            {
                int shift = m.Extension && inst ? 1 : 0;
                foreach (var i in m.TextSink.ToArray())
                    if ((!several || targets.All(o => o.TextSink.Contains(i))) && Arg(call, i - shift, m.Params[i]) is { } e) Shown(s, file, e);
                foreach (var i in m.IdSink.ToArray())
                    if ((!several || targets.All(o => o.IdSink.Contains(i))) && Arg(call, i - shift, m.Params[i]) is { } e) Id(s, file, e);
            }
        }
        var name = CallName(call);
        if (name != null && IdLookups.TryGetValue(name, out var at))
        {
            // LanguageMgr.SetText(id, element) and its extension; other SetText overloads take a string
            if (Arg(call, at, null) is { } e) Id(s, file, e);
        }
        if (name == "SetText" && call.ArgumentList.Arguments.Count == 2 && Arg(call, 0, null) is { } first) Id(s, file, first);
    }

    /// <summary>An expression whose value is shown: its literals are recorded, its parameters become sinks.</summary>
    static void Shown(Scan s, string file, ExpressionSyntax e, bool resultOnly = false)
    {
        var stack = new Stack<SyntaxNode>();
        stack.Push(e);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            switch (n)
            {
                case LiteralExpressionSyntax lit when lit.IsKind(SyntaxKind.StringLiteralExpression):
                    if (s.Record) s.Literals.Add(new Literal(file, Line(lit), lit.Token.ValueText));
                    continue;
                case InterpolatedStringTextSyntax part:
                    if (s.Record) s.Literals.Add(new Literal(file, Line(part), part.TextToken.ValueText));
                    continue;
                case InterpolationFormatClauseSyntax:
                    continue;
                case IdentifierNameSyntax id when Enclosing(s, id) is { } m && Array.IndexOf(m.Params, id.Identifier.Text) is int i and >= 0:
                    if (!resultOnly && m.TextSink.Add(i)) s.Changed = true;
                    continue;
                // a shown method's result: the words it writes itself; what it passes through is followed at its calls
                case InvocationExpressionSyntax when resultOnly:
                    continue;
                case InvocationExpressionSyntax call:
                {
                    var name = CallName(call);
                    if (name != null && NotText.Contains(name)) { stack.Push(call.Expression); continue; }
                    var targets = Resolve(s, call, out bool inst);
                    // through an instance a name may be any of several types' methods: only one is followed
                    if (inst && targets.Select(m => m.Key).Distinct().Count() > 1) targets = new();
                    if (targets.Count > 0)
                    {
                        // only what the game's method gives back; what it shows itself is walked at the call
                        foreach (var m in targets)
                        {
                            if (!m.ResultShown) { m.ResultShown = true; s.Changed = true; }
                            int shift = m.Extension && inst ? 1 : 0;
                            foreach (var i in m.Returned)
                                if (Arg(call, i - shift, m.Params[i]) is { } a) stack.Push(a);
                        }
                        if (call.Expression is MemberAccessExpressionSyntax ma) stack.Push(ma.Expression);
                        continue;
                    }
                    break;
                }
                case LambdaExpressionSyntax or AnonymousMethodExpressionSyntax:
                    continue;
                // a test gives a yes or no, never its words; of a choice only its outcomes are shown
                case BinaryExpressionSyntax b when b.IsKind(SyntaxKind.EqualsExpression) || b.IsKind(SyntaxKind.NotEqualsExpression):
                case IsPatternExpressionSyntax:
                    continue;
                case ConditionalExpressionSyntax c:
                    stack.Push(c.WhenTrue);
                    stack.Push(c.WhenFalse);
                    continue;
                case MemberAccessExpressionSyntax ma when ma.Expression is IdentifierNameSyntax t && s.Strings.TryGetValue(t.Identifier.Text + "." + ma.Name.Identifier.Text, out var vs):
                    if (s.Record) foreach (var v in vs) s.Literals.Add(new Literal(file, Line(ma), v));
                    continue;
                case IdentifierNameSyntax id when s.Strings.TryGetValue(TypeName(id) + "." + id.Identifier.Text, out var own):
                    if (s.Record) foreach (var v in own) s.Literals.Add(new Literal(file, Line(id), v));
                    continue;
            }
            foreach (var c in n.ChildNodes()) stack.Push(c);
        }
    }

    /// <summary>An expression that is a text id: numbers and named constants are recorded, parameters become id sinks.</summary>
    static void Id(Scan s, string file, ExpressionSyntax e)
    {
        // a choice's test and a comparison hold no id, only the outcomes do
        static bool Descend(SyntaxNode c) => c is not InvocationExpressionSyntax && c is not LambdaExpressionSyntax
            && !(c is BinaryExpressionSyntax b && (b.IsKind(SyntaxKind.EqualsExpression) || b.IsKind(SyntaxKind.NotEqualsExpression)
                || b.IsKind(SyntaxKind.LessThanExpression) || b.IsKind(SyntaxKind.GreaterThanExpression)
                || b.IsKind(SyntaxKind.LessThanOrEqualExpression) || b.IsKind(SyntaxKind.GreaterThanOrEqualExpression)))
            && c is not IsPatternExpressionSyntax;
        if (e is ConditionalExpressionSyntax choice)
        {
            Id(s, file, choice.WhenTrue);
            Id(s, file, choice.WhenFalse);
            return;
        }
        foreach (var n in e.DescendantNodesAndSelf(Descend))
        {
            if (n != e && n is ConditionalExpressionSyntax inner) { Id(s, file, inner); continue; }
            if (n != e && n.Ancestors().TakeWhile(a => a != e).Any(a => a is ConditionalExpressionSyntax)) continue;
            if (!Descend(n)) continue;
            switch (n)
            {
                case LiteralExpressionSyntax { Token.Value: int v } lit when v >= 100:
                    if (s.Record) s.Ids.Add(new IdUse(file, Line(lit), v));
                    break;
                case MemberAccessExpressionSyntax ma when ma.Expression is IdentifierNameSyntax t && s.Consts.TryGetValue(t.Identifier.Text + "." + ma.Name.Identifier.Text, out var vs):
                    if (s.Record) foreach (var v in vs.Where(v => v != 0)) s.Ids.Add(new IdUse(file, Line(ma), v));
                    break;
                case IdentifierNameSyntax id when n.Parent is not MemberAccessExpressionSyntax { Name: var nm } || nm != id:
                    if (Enclosing(s, id) is { } m && Array.IndexOf(m.Params, id.Identifier.Text) is int i and >= 0)
                    {
                        if (m.IdSink.Add(i)) s.Changed = true;
                    }
                    else if (s.Record && (s.Consts.TryGetValue(TypeName(id) + "." + id.Identifier.Text, out var own) || s.Consts.TryGetValue(id.Identifier.Text, out own)))
                        foreach (var v in own.Distinct().Where(v => v != 0)) s.Ids.Add(new IdUse(file, Line(id), v));
                    break;
            }
        }
    }

    static int Line(SyntaxNode n) => n.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
}
