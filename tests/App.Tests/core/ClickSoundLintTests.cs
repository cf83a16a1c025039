/*
 * Finds click handlers that play the click sound a second time, by walking the syntax trees of the
 * app sources. DoubledClicks indexes the types by name, then looks for calls that register a
 * handler and starts a Scope for each. Scope.PlaysClick searches the handler's code, and Enter
 * takes it on into the methods called there, until the sound or a limit is reached. Names are
 * matched as text, without a semantic model, so types that share a name are treated as one.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Match3.App.Tests;

/// <summary>
/// A tap sounds once: the button a click handler is set on (<c>SetClickHandler</c>, a kit button's
/// <c>OnClick</c>) plays the click itself, so the handler, and what it calls in its own class, must not
/// play it again. Read from the sources, by name.
/// </summary>
public class ClickSoundLintTests
{
    static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Match3.slnx"))) dir = dir.Parent;
        // Fails with the name of the file searched for when no parent folder holds it.
        return dir?.FullName ?? throw new DirectoryNotFoundException("Match3.slnx");
    }

    static IEnumerable<(string File, string Text)> AppSources()
    {
        var root = Root();
        var sep = Path.DirectorySeparatorChar;
        // Build output is left out. Paths are made relative with forward slashes, so on each
        // platform they match the keys of SilentButtons.
        return Directory.EnumerateFiles(Path.Combine(root, "app"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(sep + "obj" + sep) && !f.Contains(sep + "bin" + sep))
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText(f)));
    }

    /// <summary>The types of the sources by name: their methods and the types they derive from.</summary>
    sealed class Types
    {
        /// <summary>
        /// One name can hold several declarations: the parts of a partial class, or types of the
        /// same name in different namespaces.
        /// </summary>
        public readonly Dictionary<string, List<TypeDeclarationSyntax>> ByName = new();

        public IEnumerable<MethodDeclarationSyntax> Own(string type, string method) =>
            ByName.TryGetValue(type, out var ts) ? ts.SelectMany(t => t.Members.OfType<MethodDeclarationSyntax>()).Where(m => m.Identifier.Text == method) : Enumerable.Empty<MethodDeclarationSyntax>();

        /// <summary>
        /// Base names are cut to the bare identifier, as the keys of ByName are: Kit.Panel&lt;T&gt;
        /// becomes Panel. Interfaces in the base list are returned too.
        /// </summary>
        public IEnumerable<string> Bases(string type) =>
            ByName.TryGetValue(type, out var ts) ? ts.SelectMany(t => t.BaseList?.Types ?? default).Select(b => b.Type switch
            {
                GenericNameSyntax g => g.Identifier.Text,
                QualifiedNameSyntax q => q.Right.Identifier.Text,
                var n => n.ToString(),
            }) : Enumerable.Empty<string>();

        /// <summary>
        /// Built on the first call of Derived and kept, so ByName has to be complete before then.
        /// </summary>
        ILookup<string, string>? _children;

        public IEnumerable<string> Derived(string type)
        {
            // Inverts Bases into base-to-children. A name that is its own base, as in X : X<T>, is
            // dropped, or Derived would recurse without end.
            _children ??= ByName.Keys.SelectMany(k => Bases(k).Where(b => b != k).Select(b => (b, k))).ToLookup(x => x.b, x => x.k);
            // Gives a child before its own descendants, down the whole tree; a type with no
            // children gives an empty sequence.
            return _children[type].SelectMany(k => Derived(k).Prepend(k));
        }
    }

    /// <summary>Each handler that plays the click: "file:line" of the registration, and the methods down to the sound.</summary>
    internal static List<string> DoubledClicks(IEnumerable<(string File, string Text)> sources)
    {
        // With DEVELOPER defined, code inside #if DEVELOPER is parsed as code; otherwise it would
        // be skipped as disabled text.
        var opts = new CSharpParseOptions(LanguageVersion.Preview, preprocessorSymbols: new[] { "DEVELOPER" });
        var trees = sources.Select(f => (f.File, Root: CSharpSyntaxTree.ParseText(f.Text, opts).GetRoot())).ToList();
        var types = new Types();
        // All files are indexed before any handler is followed, because a base or derived type may
        // sit in a later file.
        foreach (var t in trees.SelectMany(t => t.Root.DescendantNodes().OfType<TypeDeclarationSyntax>()))
        {
            if (!types.ByName.TryGetValue(t.Identifier.Text, out var list)) types.ByName[t.Identifier.Text] = list = new();
            list.Add(t);
        }
        var found = new List<string>();
        foreach (var (file, root) in trees)
        {
            // The fallback for a method that the owner and its bases do not declare.
            var fileMethods = root.DescendantNodes().OfType<MethodDeclarationSyntax>().ToLookup(m => m.Identifier.Text);
            foreach (var call in root.DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                if (HandlerOf(call) is not { } handler) continue;
                // The innermost enclosing type, where the lookup of called methods starts; null
                // for a call outside any type.
                var owner = call.Ancestors().OfType<TypeDeclarationSyntax>().FirstOrDefault();
                var path = new List<string>();
                // The visited set and path are new for each registration, so a helper shared by
                // two handlers is reported for both.
                var scope = new Scope(types, fileMethods, new HashSet<SyntaxNode>(), path);
                if (scope.PlaysClick(handler, owner?.Identifier.Text, 0))
                {
                    int line = call.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                    // A sound played directly in the handler leaves the path empty, and only file
                    // and line are given.
                    found.Add(file + ":" + line + (path.Count > 0 ? " via " + string.Join(" > ", path) : ""));
                }
            }
        }
        return found;
    }

    /// <summary>The handler a call registers for a tap on a button that sounds by itself, or null.</summary>
    static ExpressionSyntax? HandlerOf(InvocationExpressionSyntax call)
    {
        var args = call.ArgumentList.Arguments;
        // The argument count is part of the match: the handler is the second of two arguments to
        // SetClickHandler, or the single argument of AddListener on something's OnClick. Other
        // shapes give null.
        switch (call.Expression)
        {
            case IdentifierNameSyntax { Identifier.Text: "SetClickHandler" } when args.Count == 2:
            case MemberAccessExpressionSyntax { Name.Identifier.Text: "SetClickHandler" } when args.Count == 2:
                return args[1].Expression;
            case MemberAccessExpressionSyntax { Name.Identifier.Text: "AddListener", Expression: MemberAccessExpressionSyntax { Name.Identifier.Text: "OnClick" } } when args.Count == 1:
                return args[0].Expression;
            default:
                return null;
        }
    }

    /// <summary>A handler of its own (a tap elsewhere), whose body is not this tap's.</summary>
    static bool IsOtherHandler(SyntaxNode lambda) =>
        lambda.Parent is ArgumentSyntax { Parent: ArgumentListSyntax { Parent: InvocationExpressionSyntax inv } }
        && (HandlerOf(inv) != null || inv.Expression is IdentifierNameSyntax { Identifier.Text: "SetPressHandler" } or MemberAccessExpressionSyntax { Name.Identifier.Text: "SetPressHandler" });

    static bool IsClickSound(InvocationExpressionSyntax inv)
    {
        string? name = inv.Expression switch
        {
            IdentifierNameSyntax i => i.Identifier.Text,
            MemberAccessExpressionSyntax m => m.Name.Identifier.Text,
            _ => null,
        };
        // Both tests must hold: one of these three method names, and an argument that is the
        // UI_Btn literal or is named ClickSound. Sound with UI_PopUp therefore does not count.
        if (name is not ("Sound" or "PlaySound" or "Play")) return false;
        return inv.ArgumentList.Arguments.Any(a => a.Expression switch
        {
            LiteralExpressionSyntax l => l.Token.ValueText == "UI_Btn",
            MemberAccessExpressionSyntax m => m.Name.Identifier.Text == "ClickSound",
            IdentifierNameSyntax i => i.Identifier.Text == "ClickSound",
            _ => false,
        });
    }

    /// <summary>
    /// The state of one walk. Seen stops a method from being entered twice, and Path works as a
    /// stack that still holds the route when the sound is found.
    /// </summary>
    sealed record Scope(Types Types, ILookup<string, MethodDeclarationSyntax> FileMethods, HashSet<SyntaxNode> Seen, List<string> Path)
    {
        /// <summary>Whether the code plays the click, itself or through a method it calls: of its type, a base type, an override, else of its file.</summary>
        public bool PlaysClick(SyntaxNode code, string? owner, int depth)
        {
            // The handler is depth 0 and each method entered adds 1, so at most five methods are
            // followed in a chain.
            if (depth > 5) return false;
            // A handler passed as a method name, such as OnB, has no body here, so the methods it
            // names are searched instead.
            if (code is IdentifierNameSyntax or MemberAccessExpressionSyntax)
                return Methods((ExpressionSyntax)code, owner).Any(m => Enter(m, owner, depth));
            // The walk goes into nested lambdas except those registered as handlers themselves,
            // which belong to another tap. The test n == code comes first because the handler
            // being searched is such a lambda too and would otherwise be shut out.
            foreach (var inv in code.DescendantNodesAndSelf(n => n == code || n is not (LambdaExpressionSyntax or AnonymousMethodExpressionSyntax) || !IsOtherHandler(n))
                         .OfType<InvocationExpressionSyntax>())
            {
                if (IsClickSound(inv)) return true;
                foreach (var m in Methods(inv.Expression, owner))
                    if (Enter(m, owner, depth)) return true;
            }
            return false;
        }

        bool Enter(MethodDeclarationSyntax m, string? owner, int depth)
        {
            var body = (SyntaxNode?)m.Body ?? m.ExpressionBody;
            // An abstract method has no body to search. A method already in Seen is refused, which
            // ends recursion such as A calling B calling A.
            if (body == null || !Seen.Add(m)) return false;
            Path.Add(m.Identifier.Text);
            // The owner changes to the type that declares the method, so calls inside a base
            // method are looked up from that base. Success returns before the name is removed,
            // which keeps it in the reported path.
            if (PlaysClick(body, (m.Parent as TypeDeclarationSyntax)?.Identifier.Text ?? owner, depth + 1)) return true;
            Path.RemoveAt(Path.Count - 1);
            return false;
        }

        IEnumerable<MethodDeclarationSyntax> Methods(ExpressionSyntax target, string? owner)
        {
            // Accepts Go(), this.Go(), base.Go() and name.Go(). The receiver's type is not worked
            // out, so name.Go() is looked up in the owner as well. Longer chains such as a.b.Go()
            // give null and are not followed.
            var name = target switch
            {
                IdentifierNameSyntax i => i.Identifier.Text,
                MemberAccessExpressionSyntax { Expression: IdentifierNameSyntax or ThisExpressionSyntax or BaseExpressionSyntax } m => m.Name.Identifier.Text,
                _ => null,
            };
            if (name == null) return Array.Empty<MethodDeclarationSyntax>();
            if (owner == null) return FileMethods[name];
            // its own type and up its bases; a virtual or abstract one brings every override below the type that declares it
            for (string? t = owner; t != null; t = Types.Bases(t).FirstOrDefault(Types.ByName.ContainsKey))
            {
                var own = Types.Own(t, name).ToList();
                if (own.Count == 0) continue;
                // The button may belong to a derived type, so the overrides are searched too.
                // Entrance.OnClick is abstract with no body; adding ChestEntrance.OnClick is what
                // finds the sound there.
                if (own.Any(m => m.Modifiers.Any(x => x.Text is "virtual" or "abstract" or "override")))
                    own.AddRange(Types.Derived(t).SelectMany(d => Types.Own(d, name)));
                // The nearest type that declares the name ends the climb, so a base's method of
                // the same name is not searched.
                return own;
            }
            // No type on the way up declares the name; a lookup gives an empty sequence when the
            // file has none either.
            return FileMethods[name];
        }
    }

    /// <summary>Files whose buttons have no click of their own, each with its reason.</summary>
    static readonly Dictionary<string, string> SilentButtons = new(StringComparer.Ordinal)
    {
        ["app/gallery/GalleryScene.cs"] = "the art gallery's button is the engine's bare Button, with no kit sound",
    };

    [Fact]
    public void No_click_handler_in_the_game_plays_the_click_its_button_already_plays()
    {
        // Each finding starts with its file path, so the text before the first colon is the key to
        // compare.
        var found = DoubledClicks(AppSources()).Where(f => !SilentButtons.ContainsKey(f[..f.IndexOf(':')])).ToList();
        Assert.True(found.Count == 0, "handlers that play the click again:\n" + string.Join("\n", found));
    }

    [Fact]
    public void The_lint_finds_the_click_played_in_a_handler_or_in_what_it_calls_and_leaves_press_handlers_and_other_sounds()
    {
        // The expected line numbers count from the class line as 1, so adding a line to this
        // sample shifts them.
        const string form = """
            class F : BaseUIForm
            {
                void Build(FormButton b, FormButton c, GameObject a, GameObject d, GameObject e, GameObject g)
                {
                    SetClickHandler(a, _ => { UiKit.Sound(UiKit.ClickSound); Go(); });
                    SetClickHandler(d, _ => OnD());
                    b.OnClick.AddListener(OnB);
                    c.OnClick.AddListener(() => Quiet());
                    SetPressHandler(e, _ => { UiKit.Sound(UiKit.ClickSound); Go(); });
                    SetClickHandler(g, _ => SetClickHandler(a, _ => Loud()));
                }
                void OnD() { Helper(); }
                void Helper() { SoundManager.Instance.PlaySound("UI_Btn"); }
                void OnB() { UiKit.Sound(ClickSound); }
                void Quiet() { UiKit.Sound("UI_PopUp"); }
                void Loud() { UiKit.Sound(UiKit.ClickSound); }
                void Go() { }
            }
            """;
        const string entrance = """
            abstract class Entrance : MessageListenerBehaviour
            {
                public override void Init() { SetClickHandler(GameObject, _ => OnClick()); }
                protected abstract void OnClick();
            }
            """;
        const string chest = """
            sealed class ChestEntrance : Entrance
            {
                protected override void OnClick() { UiKit.Sound(UiKit.ClickSound); Open(); }
                void Open() { }
            }
            """;
        var found = DoubledClicks(new[] { ("f.cs", form), ("entrance.cs", entrance), ("chest.cs", chest) });
        Assert.Equal(new[] { "entrance.cs:3 via OnClick", "f.cs:10 via Loud", "f.cs:5", "f.cs:6 via OnD > Helper", "f.cs:7 via OnB" }, found.Order(StringComparer.Ordinal));
    }
}
