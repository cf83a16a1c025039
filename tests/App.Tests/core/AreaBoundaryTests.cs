using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Match3.App.Tests;

/// <summary>
/// Reads the compiled game and holds its areas apart: core (the kit included) names no type of another
/// area, the level flow names no event, no event names another event, and the home, team, economy and account areas name no event. A reference counts wherever the compiled code holds it: base
/// type, interfaces, fields, signatures, attributes, locals and method bodies; a closure or a nested
/// type counts for the type it sits in.
/// </summary>
public class AreaBoundaryTests
{
    const string CoreNs = "Match3.App.Core";
    const string SheetsNs = "Match3.App.Sheets";
    const string LevelNs = "Match3.App.Level";

    // The composition roots: they put the areas together, so they may name them all, events included.
    static readonly HashSet<string> Roots = new(StringComparer.Ordinal)
    {
        "Match3.App.Core.FormTable",  // the form table
        "Match3.App.Core.StartGame",  // start-up: registers and starts every service
        "Match3.App.Core.Ports",      // the ports and the game's own implementation of each
        "Match3.App.Events.EventList", // the game's events, one line each
    };

    // The event list is the one door to the events: reading it names no event.
    const string EventListName = "Match3.App.Events.EventList";

    // The rest of start-up and the ports' implementations that join areas: they may name the areas
    // they join, but no event.
    static readonly HashSet<string> Joins = new(StringComparer.Ordinal)
    {
        "Match3.App.Core.GameBootstrap",  // start-up: archive, data folder, clock, level updates, the loading form
        "Match3.App.Core.BootWarmup",     // start-up: readies the stored records' readers
        "Match3.App.Core.StartupWarmup",  // start-up: readies the web and serialiser paths
        "Match3.App.Core.UiBridge",       // start-up: the form table and the back button put in
        "Match3.App.Core.PlaceholderUi",  // start-up without the kit's forms: the loading form
        "Match3.App.Core.IDevice",        // the device port: the advert and store kits it hands out
        "Match3.App.Core.DesktopDevice",  // the device port's desktop implementation
        "Match3.App.Core.FormDoors",      // the doors port: the forms one area opens in another
    };

    // References still to remove, each to go through the events' small interfaces: core opening an event's
    // form or readying its art, and one event reaching into another. The test fails on a pair no longer found.
    static readonly HashSet<(string From, string To)> StillToRemove = new()
    {
    };

    // areas beside the events that name none of them: they hear of the events through the event list (home: its map
    // race, entrances, pop-ups and widgets)
    static readonly string[] EventFree = { "Match3.App.Team", "Match3.App.Economy", "Match3.App.Account", "Match3.App.Home" };

    [Fact]
    public void Core_and_the_kit_name_no_other_area_the_level_flow_no_event_and_no_event_names_another()
    {
        var found = References(ReadGame());
        var offending = found.Where(p => Crosses(p.Key.From, p.Key.To) && !StillToRemove.Contains(p.Key))
            .OrderBy(p => p.Key.From, StringComparer.Ordinal).ThenBy(p => p.Key.To, StringComparer.Ordinal)
            .Select(p => $"{p.Key.From} -> {p.Key.To}  (in {string.Join(", ", p.Value.Take(3))})")
            .ToList();
        var gone = StillToRemove.Where(p => !found.ContainsKey(p)).Select(p => $"{p.From} -> {p.To}").ToList();
        Assert.True(offending.Count == 0 && gone.Count == 0,
            (offending.Count == 0 ? "" : $"{offending.Count} references across areas:\n  " + string.Join("\n  ", offending) + "\n")
            + (gone.Count == 0 ? "" : "listed as still to remove but no longer found (take them off the list):\n  " + string.Join("\n  ", gone)));
    }

    [Theory]
    [InlineData("Match3.App.Core.UiKit", "Match3.App.Home.MainUIForm", true)]
    [InlineData("Match3.App.Sheets.Level", "Match3.App.Level.LevelMgr", true)]
    [InlineData("Match3.App.Core.UiKit", "Match3.App.Sheets.Level", false)]
    [InlineData("Match3.App.Core.FormTable", "Match3.App.Home.MainUIForm", false)]
    [InlineData("Match3.App.Core.FormTable", "Match3.App.Events.Solo.Vip.VipForm", false)]
    [InlineData("Match3.App.Core.FormDoors", "Match3.App.Home.MainUIForm", false)]
    [InlineData("Match3.App.Core.SheetChecks", "Match3.App.Events.EventList", false)]
    [InlineData("Match3.App.Events.EventList", "Match3.App.Events.Solo.Vip.VipEvent", false)]
    [InlineData("Match3.App.Core.FormDoors", "Match3.App.Events.Solo.Vip.VipForm", true)]
    [InlineData("Match3.App.Home.MainUIForm", "Match3.App.Level.LevelMgr", false)]
    [InlineData("Match3.App.Events.Solo.Vip.VipServices", "Match3.App.Events.Solo.Turntable.TurntableServices", true)]
    [InlineData("Match3.App.Events.Solo.Vip.VipServices", "Match3.App.Events.Competitions.Magma.MagmaServices", true)]
    [InlineData("Match3.App.Events.Solo.Vip.VipServices", "Match3.App.Events.Solo.SoloKit", false)]
    [InlineData("Match3.App.Events.Solo.SoloEntrances", "Match3.App.Events.Solo.Vip.VipServices", false)]
    [InlineData("Match3.App.Events.Solo.Vip.VipServices", "Match3.App.Events.Solo.Vip.VipForm", false)]
    [InlineData("Match3.App.Level.LevelQuitUIForm", "Match3.App.Events.Competitions.Doubling.DoublingIndividualQuit", true)]
    [InlineData("Match3.App.Level.LevelFrontUIForm", "Match3.App.Events.Solo.ThirdOrder.LevelFormEvents", true)]
    [InlineData("Match3.App.Level.LevelNeighbours", "Match3.App.Events.EventList", false)]
    [InlineData("Match3.App.Level.LevelQuitUIForm", "Match3.App.Home.MainUIForm", false)]
    [InlineData("Match3.App.Events.Solo.ThirdOrder.ThirdOrderEvent", "Match3.App.Level.LevelFrontUIForm", false)]
    [InlineData("Match3.App.Team.TeamServices", "Match3.App.Events.Solo.Vip.VipServices", true)]
    [InlineData("Match3.App.Economy.ShopUIForm", "Match3.App.Events.Competitions.Racing.RacingUIForm", true)]
    [InlineData("Match3.App.Account.HeadItem", "Match3.App.Events.Solo.Vip.VipServices", true)]
    [InlineData("Match3.App.Economy.LifeServices", "Match3.App.Events.EventList", false)]
    [InlineData("Match3.App.Team.EmailEntrance", "Match3.App.Events.Solo.SoloEntrance", false)]
    [InlineData("Match3.App.Team.TeamServices", "Match3.App.Home.MainUIForm", false)]
    [InlineData("Match3.App.Teams.Other", "Match3.App.Events.Solo.Vip.VipServices", false)]
    [InlineData("Match3.App.Home.LogonUIForm", "Match3.App.Events.Competitions.Trophy.CompetitionServices", true)]
    [InlineData("Match3.App.Home.MapLevelBtn", "Match3.App.Events.EventList", false)]
    [InlineData("Match3.App.Home.MainUIForm", "Match3.App.Events.Competitions.CompetitionColumn", false)]
    public void A_reference_crosses_when_core_names_another_area_the_level_flow_an_event_or_an_event_another_event(string from, string to, bool crosses) =>
        Assert.Equal(crosses, Crosses(from, to));

    [Fact]
    public void A_reference_is_found_in_every_place_compiled_code_holds_one()
    {
        var found = References(ModuleDefinition.ReadModule(typeof(BoundarySample).Assembly.Location)).Keys
            .Where(k => k.From == typeof(BoundarySample).FullName).Select(k => k.To).ToHashSet();
        Type[] expected =
        {
            typeof(BoundaryBase), typeof(IBoundaryFace), typeof(BoundaryField), typeof(BoundaryParameter), typeof(BoundaryReturn),
            typeof(BoundaryLocal), typeof(BoundaryArgument), typeof(BoundaryMarkAttribute), typeof(BoundaryCalled),
            typeof(BoundaryRead), typeof(BoundaryCast), typeof(BoundaryInClosure), typeof(BoundaryNestedField),
        };
        Assert.All(expected, t => Assert.Contains(t.FullName!, found));
    }

    // core, the sheets' row types and the kit are one area
    static string? AreaOf(string ns) =>
        ns == CoreNs || ns.StartsWith(CoreNs + ".", StringComparison.Ordinal) || ns == SheetsNs ? CoreNs : null;

    // the event a namespace belongs to: Match3.App.Events.Solo.<Event> or Match3.App.Events.Competitions.<Event>
    static string? EventOf(string ns)
    {
        var parts = ns.Split('.');
        return parts.Length >= 5 && parts[0] == "Match3" && parts[1] == "App" && parts[2] == "Events" ? string.Join('.', parts[..5]) : null;
    }

    static string NsOf(string fullName) => fullName.LastIndexOf('.') is var i and >= 0 ? fullName[..i] : "";

    static bool Crosses(string from, string to)
    {
        if (Roots.Contains(from) || to == EventListName) return false;
        string fromNs = NsOf(from), toNs = NsOf(to);
        if (EventOf(toNs) != null && EventFree.Any(a => fromNs == a || fromNs.StartsWith(a + ".", StringComparison.Ordinal))) return true;
        if (AreaOf(fromNs) != null && AreaOf(toNs) == null) return !Joins.Contains(from) || EventOf(toNs) != null;
        // the level flow reaches the events through their level hooks, widgets and offers
        if (fromNs == LevelNs && EventOf(toNs) != null) return true;
        var (fe, te) = (EventOf(fromNs), EventOf(toNs));
        return fe != null && te != null && fe != te;
    }

    static ModuleDefinition ReadGame() => ModuleDefinition.ReadModule(typeof(Core.Core).Assembly.Location);

    /// <summary>Every (outermost type, named outermost type) pair of the game's own types, with where each is named.</summary>
    internal static Dictionary<(string From, string To), List<string>> References(ModuleDefinition module)
    {
        var found = new Dictionary<(string, string), List<string>>();
        foreach (var type in module.Types)
        {
            if (type.Namespace.Length == 0) continue; // <Module>, compiler helpers
            var from = type.FullName;
            foreach (var t in AllTypes(type))
                foreach (var (named, where) in Named(t))
                    Add(found, module, from, named, where);
        }
        return found;
    }

    static IEnumerable<TypeDefinition> AllTypes(TypeDefinition t) => new[] { t }.Concat(t.NestedTypes.SelectMany(AllTypes));

    static void Add(Dictionary<(string, string), List<string>> found, ModuleDefinition module, string from, TypeReference? named, string where)
    {
        foreach (var leaf in Leaves(named))
        {
            if (leaf.Scope != module) continue; // another assembly's type
            var top = leaf;
            while (top.DeclaringType != null) top = top.DeclaringType;
            if (top.Namespace.Length == 0 || top.FullName == from) continue;
            if (!found.TryGetValue((from, top.FullName), out var list)) found[(from, top.FullName)] = list = new List<string>();
            if (!list.Contains(where)) list.Add(where);
        }
    }

    // a constructed type names its element and each of its arguments
    static IEnumerable<TypeReference> Leaves(TypeReference? t)
    {
        switch (t)
        {
            case null or GenericParameter: yield break;
            case GenericInstanceType g:
                foreach (var x in Leaves(g.ElementType).Concat(g.GenericArguments.SelectMany(Leaves))) yield return x;
                yield break;
            case IModifierType m:
                foreach (var x in Leaves(m.ModifierType).Concat(Leaves(((TypeSpecification)t).ElementType))) yield return x;
                yield break;
            case FunctionPointerType f:
                foreach (var x in Leaves(f.ReturnType).Concat(f.Parameters.SelectMany(p => Leaves(p.ParameterType)))) yield return x;
                yield break;
            case TypeSpecification s:
                foreach (var x in Leaves(s.ElementType)) yield return x;
                yield break;
            default:
                yield return t;
                yield break;
        }
    }

    static IEnumerable<(TypeReference?, string)> Named(TypeDefinition t)
    {
        yield return (t.BaseType, "base type of " + t.Name);
        foreach (var i in t.Interfaces) yield return (i.InterfaceType, "interface of " + t.Name);
        foreach (var x in Attributes(t, t.Name)) yield return x;
        foreach (var g in t.GenericParameters)
            foreach (var c in g.Constraints) yield return (c.ConstraintType, "constraint of " + t.Name);
        foreach (var f in t.Fields)
        {
            yield return (f.FieldType, "field " + t.Name + "." + f.Name);
            foreach (var x in Attributes(f, t.Name + "." + f.Name)) yield return x;
        }
        foreach (var p in t.Properties)
        {
            yield return (p.PropertyType, "property " + t.Name + "." + p.Name);
            foreach (var x in Attributes(p, t.Name + "." + p.Name)) yield return x;
        }
        foreach (var e in t.Events) yield return (e.EventType, "event " + t.Name + "." + e.Name);
        foreach (var m in t.Methods)
            foreach (var x in InMethod(m, t.Name + "." + m.Name)) yield return x;
    }

    static IEnumerable<(TypeReference?, string)> Attributes(ICustomAttributeProvider p, string where)
    {
        if (!p.HasCustomAttributes) yield break;
        foreach (var a in p.CustomAttributes)
        {
            yield return (a.AttributeType, "attribute on " + where);
            foreach (var arg in a.ConstructorArguments.Concat(a.Properties.Select(n => n.Argument)).Concat(a.Fields.Select(n => n.Argument)))
            {
                yield return (arg.Type, "attribute on " + where);
                if (arg.Value is TypeReference tr) yield return (tr, "attribute on " + where);
            }
        }
    }

    static IEnumerable<(TypeReference?, string)> InMethod(MethodDefinition m, string where)
    {
        yield return (m.ReturnType, "signature of " + where);
        foreach (var p in m.Parameters) yield return (p.ParameterType, "signature of " + where);
        foreach (var g in m.GenericParameters)
            foreach (var c in g.Constraints) yield return (c.ConstraintType, "signature of " + where);
        foreach (var o in m.Overrides) yield return (o.DeclaringType, "signature of " + where);
        foreach (var x in Attributes(m, where)) yield return x;
        if (!m.HasBody) yield break;
        foreach (var v in m.Body.Variables) yield return (v.VariableType, "body of " + where);
        foreach (var h in m.Body.ExceptionHandlers) yield return (h.CatchType, "body of " + where);
        foreach (var ins in m.Body.Instructions)
        {
            switch (ins.Operand)
            {
                case TypeReference tr:
                    yield return (tr, "body of " + where);
                    break;
                case MethodReference mr:
                    yield return (mr.DeclaringType, "body of " + where);
                    yield return (mr.ReturnType, "body of " + where);
                    foreach (var p in mr.Parameters) yield return (p.ParameterType, "body of " + where);
                    if (mr is GenericInstanceMethod gm)
                        foreach (var a in gm.GenericArguments) yield return (a, "body of " + where);
                    break;
                case FieldReference fr:
                    yield return (fr.DeclaringType, "body of " + where);
                    yield return (fr.FieldType, "body of " + where);
                    break;
                case CallSite cs:
                    yield return (cs.ReturnType, "body of " + where);
                    foreach (var p in cs.Parameters) yield return (p.ParameterType, "body of " + where);
                    break;
            }
        }
    }
}

// What the reference reader must find in BoundarySample: one type per place compiled code names a type.
class BoundaryBase { }
interface IBoundaryFace { }
sealed class BoundaryField { }
sealed class BoundaryParameter { }
sealed class BoundaryReturn { }
sealed class BoundaryLocal { }
sealed class BoundaryArgument { }
sealed class BoundaryMarkAttribute : Attribute { }
static class BoundaryCalled { public static void Do() { } }
static class BoundaryRead { public static int Value = 1; }
sealed class BoundaryCast { }
static class BoundaryInClosure { public static void Do() { } }
sealed class BoundaryNestedField { }

[BoundaryMark]
sealed class BoundarySample : BoundaryBase, IBoundaryFace
{
    public BoundaryField? Field = null;

    public BoundaryReturn? Method(BoundaryParameter p, object o)
    {
        BoundaryLocal? local = null;
        GC.KeepAlive(local);
        GC.KeepAlive(new List<BoundaryArgument>());
        BoundaryCalled.Do();
        GC.KeepAlive(BoundaryRead.Value);
        GC.KeepAlive(o as BoundaryCast);
        Action later = () => BoundaryInClosure.Do();
        later();
        return null;
    }

    sealed class Inner { public BoundaryNestedField? Field = null; }
}
