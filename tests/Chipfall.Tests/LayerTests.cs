/*
 * Loads the compiled game and tools assemblies with Mono.Cecil and looks for types that name a
 * type from a higher layer. UsesUpwards opens a module through Read, takes what References finds
 * in a top-level type and its nested ones, and compares the layers of the two namespaces. Expand
 * reduces arrays, generics and the like to plain types first, so that one lookup by namespace is
 * enough. UsesUpwards passes over a namespace that is not in the table, so the tests also check
 * that the table is complete. One more test runs the same search with a changed table to show that
 * it does find uses.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// The game's layers run one way: core &lt;- content and services &lt;- presentation &lt;- app. Reads
/// the compiled game's type references (signatures, fields, attributes, method bodies, lambdas and
/// routines included) and fails on every use of a type from a layer above, naming the file.
/// </summary>
public class LayerTests
{
    /// <summary>
    /// The order is the rule: layers are compared as numbers, so a new one must be inserted at its
    /// height. Presentation (2) may use Core (0), but not App (3).
    /// </summary>
    public enum Layer { Core, ContentAndServices, Presentation, App }

    // every namespace of the game, by layer; the README's "For contributors" says why
    static readonly Dictionary<string, Layer> layers = new(StringComparer.Ordinal)
    {
        ["Chipfall.Board"] = Layer.Core,
        ["Chipfall.Chips"] = Layer.Core,
        ["Chipfall.Session"] = Layer.Core,
        ["Chipfall.Services"] = Layer.Core,
        ["Chipfall.Content"] = Layer.ContentAndServices,
        ["Chipfall.Content.Art"] = Layer.ContentAndServices,
        ["Chipfall.Content.Sounds"] = Layer.ContentAndServices,
        ["Chipfall.Content.Templates"] = Layer.ContentAndServices,
        ["Chipfall.Economy"] = Layer.ContentAndServices,
        ["Chipfall.Platform"] = Layer.ContentAndServices,
        ["Chipfall.Replays"] = Layer.ContentAndServices,
        ["Chipfall.UI"] = Layer.Presentation,
        ["Chipfall.Boosters"] = Layer.Presentation,
        ["Chipfall.Content.Screens"] = Layer.Presentation,
        ["Chipfall.Desktop"] = Layer.Presentation,
        ["Chipfall.DebugConsole"] = Layer.Presentation,
        ["Chipfall"] = Layer.App,
        ["Chipfall.Cli"] = Layer.App,
        ["Chipfall.Lab"] = Layer.App,
        ["Chipfall.Bench"] = Layer.App,
        ["Chipfall.Editor"] = Layer.App,
    };

    // the game and the tools' executable
    static readonly string[] assemblies = { typeof(GameScene).Assembly.Location, typeof(Lab.LabCommand).Assembly.Location };

    [Fact]
    public void NoLayerUsesOneAbove()
    {
        // Both assemblies are searched before the assertion, so one failure lists the uses found
        // in either.
        var found = assemblies.SelectMany(a => UsesUpwards(a, layers)).ToList();
        Assert.True(found.Count == 0, "uses of a layer above:\n" + string.Join("\n", found));
    }

    [Fact]
    public void EveryNamespaceHasALayer()
    {
        // Many types share a namespace; the set names it once, in a stable order.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var a in assemblies)
        {
            using var module = Read(a);
            // Only top-level types are listed here. Types without a namespace, and those whose
            // names start with "<", which C# source cannot spell, need no layer.
            foreach (var t in module.Types)
                if (t.Namespace.Length > 0 && !t.Name.StartsWith('<') && !layers.ContainsKey(t.Namespace)) missing.Add(t.Namespace);
        }
        Assert.True(missing.Count == 0, "namespaces with no layer: " + string.Join(", ", missing));
    }

    // the reading must see a use where there is one: with the session put above the app, the
    // scene's set-up (a signature, a body and a lambda's body all name it) is reported by file
    [Fact]
    public void AUseUpwardsIsReportedWithItsFileAndType()
    {
        // A copy, so that the table the other tests share stays as it is. GameScene falls to 0 and
        // the session rises to 3, which turns an allowed use into a reported one.
        var turned = new Dictionary<string, Layer>(layers, StringComparer.Ordinal) { ["Chipfall"] = Layer.Core, ["Chipfall.Session"] = Layer.App };
        var found = UsesUpwards(typeof(GameScene).Assembly.Location, turned);
        // The folder in this text comes from the debug symbols. Without them the line would begin
        // with the bare "GameScene.cs" and the test would fail.
        Assert.Contains("Chipfall/GameScene.cs: Chipfall.GameScene (Core) uses Chipfall.Session.SessionAssistant (App)", found);
        Assert.Contains("Chipfall/GameScene.cs: Chipfall.GameScene (Core) uses Chipfall.Session.LevelOutcome (App)", found);
    }

    /// <summary>
    /// Symbols are asked for only when a .pdb lies beside the assembly; without one the types can
    /// still be read, but not their source paths. The caller disposes the module.
    /// </summary>
    static ModuleDefinition Read(string path) =>
        ModuleDefinition.ReadModule(path, new ReaderParameters { ReadSymbols = File.Exists(Path.ChangeExtension(path, ".pdb")) });

    /// <summary>
    /// The parameter hides the static table of the same name, which lets a test pass its own.
    /// </summary>
    static List<string> UsesUpwards(string path, Dictionary<string, Layer> layers)
    {
        using var module = Read(path);
        // Ten methods of one file naming the same type give one line, not ten.
        var lines = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in module.Types)
        {
            if (!layers.TryGetValue(type.Namespace, out var from)) continue;
            foreach (var (file, used) in References(type))
            {
                // A nested type has an empty namespace in metadata, so the namespace is taken from
                // its outermost type.
                var ns = Outermost(used).Namespace;
                // This also drops the types of .NET and other libraries, whose namespaces are not
                // in the table.
                if (!layers.TryGetValue(ns, out var to) || to <= from) continue;
                // The file is null for uses outside methods, such as a base type or a field, and
                // for methods without symbols.
                lines.Add($"{file ?? FileOf(type)}: {type.FullName} ({from}) uses {Outermost(used).FullName} ({to})");
            }
        }
        return lines.ToList();
    }

    static TypeReference Outermost(TypeReference t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    /// <summary>
    /// Takes the file of the first method that has line information, nested types included. A type
    /// with none, such as an enum, gets its own name plus ".cs".
    /// </summary>
    static string FileOf(TypeDefinition type)
    {
        foreach (var t in WithNested(type))
            foreach (var m in t.Methods)
                if (m.DebugInformation?.HasSequencePoints == true)
                    return Relative(m.DebugInformation.SequencePoints[0].Document.Url);
        return type.Name + ".cs";
    }

    static string Relative(string url)
    {
        // In "/a/src/Chipfall/GameScene.cs" the match is at 2, and cutting at 2 + 5 skips "/src/"
        // itself, leaving "Chipfall/GameScene.cs".
        var i = url.Replace('\\', '/').LastIndexOf("/src/", StringComparison.Ordinal);
        return i < 0 ? url : url[(i + 5)..];
    }

    /// <summary>
    /// Lambdas and iterators keep their bodies in nested types, so a walk without the recursion
    /// would miss what they use.
    /// </summary>
    static IEnumerable<TypeDefinition> WithNested(TypeDefinition t)
    {
        yield return t;
        foreach (var n in t.NestedTypes)
            foreach (var d in WithNested(n)) yield return d;
    }

    /// <summary>Each type a type (and its nested types) names, with the file of the method that names it when known.</summary>
    static IEnumerable<(string? File, TypeReference Used)> References(TypeDefinition root)
    {
        foreach (var t in WithNested(root))
        {
            // An interface has no base type; Expand yields nothing for null.
            foreach (var r in Expand(t.BaseType)) yield return (null, r);
            foreach (var i in t.Interfaces) foreach (var r in Expand(i.InterfaceType)) yield return (null, r);
            foreach (var r in Attributes(t)) yield return (null, r);
            foreach (var g in t.GenericParameters) foreach (var c in g.Constraints) foreach (var r in Expand(c.ConstraintType)) yield return (null, r);
            foreach (var f in t.Fields)
            {
                foreach (var r in Expand(f.FieldType)) yield return (null, r);
                foreach (var r in Attributes(f)) yield return (null, r);
            }
            foreach (var p in t.Properties) foreach (var r in Expand(p.PropertyType)) yield return (null, r);
            foreach (var e in t.Events) foreach (var r in Expand(e.EventType)) yield return (null, r);
            foreach (var m in t.Methods)
            {
                string? file = m.DebugInformation?.HasSequencePoints == true
                    ? Relative(m.DebugInformation.SequencePoints[0].Document.Url) : null;
                foreach (var r in Signature(m)) yield return (file, r);
                foreach (var r in Attributes(m)) yield return (file, r);
                // Abstract and interface methods have a signature but no body to read.
                if (!m.HasBody) continue;
                foreach (var v in m.Body.Variables) foreach (var r in Expand(v.VariableType)) yield return (file, r);
                // CatchType is null for a finally block, which Expand accepts.
                foreach (var h in m.Body.ExceptionHandlers) foreach (var r in Expand(h.CatchType)) yield return (file, r);
                foreach (var ins in m.Body.Instructions)
                {
                    // A call names the method's owner and its whole signature, so a type that is
                    // only returned and dropped still counts. Numbers, strings and jump targets
                    // name no type.
                    var refs = ins.Operand switch
                    {
                        TypeReference tr => Expand(tr),
                        MethodReference mr => Expand(mr.DeclaringType).Concat(Signature(mr)),
                        FieldReference fr => Expand(fr.DeclaringType).Concat(Expand(fr.FieldType)),
                        _ => [],
                    };
                    foreach (var r in refs) yield return (file, r);
                }
            }
        }
    }

    static IEnumerable<TypeReference> Attributes(ICustomAttributeProvider p) =>
        p.HasCustomAttributes ? p.CustomAttributes.SelectMany(a => Expand(a.AttributeType)) : [];

    static IEnumerable<TypeReference> Signature(MethodReference m)
    {
        foreach (var r in Expand(m.ReturnType)) yield return r;
        foreach (var p in m.Parameters) foreach (var r in Expand(p.ParameterType)) yield return r;
        // Type arguments such as the T given to GetComponent<T>() appear only at the call, not in
        // the method's own definition.
        if (m is GenericInstanceMethod g)
            foreach (var a in g.GenericArguments) foreach (var r in Expand(a)) yield return r;
    }

    static IEnumerable<TypeReference> Expand(TypeReference? t)
    {
        // A generic parameter stands for a type chosen elsewhere; its constraints are read in
        // References.
        if (t == null || t is GenericParameter) yield break;
        switch (t)
        {
            // This case must stay above TypeSpecification, its base class, or the type arguments
            // would be lost. List<Chip[]> gives List and then, through the array case, Chip.
            case GenericInstanceType g:
                foreach (var r in Expand(g.ElementType)) yield return r;
                foreach (var a in g.GenericArguments) foreach (var r in Expand(a)) yield return r;
                yield break;
            case TypeSpecification s:
                foreach (var r in Expand(s.ElementType)) yield return r;
                yield break;
        }
        yield return t;
    }
}
