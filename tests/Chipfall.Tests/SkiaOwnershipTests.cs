using Mono.Cecil;
using Mono.Cecil.Cil;
using SkiaSharp;
using Xunit;

namespace Chipfall.Tests;

/// <summary>
/// Every Skia object the game or the tools make is kept in a local, a field or handed back to the
/// caller, never passed on as a temporary. A temporary's wrapper can be collected while the native
/// call that takes it still runs, and its finalizer frees it under the painter (the pictures are
/// painted on several threads, so a collection can come at any moment): once in many start-ups a
/// painter crashed inside Skia that way. Reads the compiled code, as LayerTests does.
/// </summary>
public class SkiaOwnershipTests
{
    static readonly string[] assemblies = { typeof(GameScene).Assembly.Location, typeof(Lab.LabCommand).Assembly.Location };

    [Fact]
    public void NoSkiaObjectIsPassedOnAsATemporary()
    {
        var found = assemblies.SelectMany(a => Temporaries(a, _ => true)).ToList();
        Assert.True(found.Count == 0, "Skia objects handed on as temporaries (hold them in a using):\n" + string.Join("\n", found));
    }

    // the reading must see the fault where it is, and pass the ways an object is owned
    [Fact]
    public void ATemporaryIsReportedAndAnOwnedObjectIsNot()
    {
        var found = Temporaries(typeof(SkiaOwnershipTests).Assembly.Location, t => t.Name == nameof(Painters));
        Assert.Contains(found, f => f.Contains("Painters.Temporary") && f.Contains("SKMaskFilter.CreateBlur"));
        Assert.Contains(found, f => f.Contains("Painters.TemporaryPath") && f.Contains("SKPath..ctor"));
        Assert.DoesNotContain(found, f => f.Contains("Painters.Owned"));
        Assert.DoesNotContain(found, f => f.Contains("Painters.Made"));
    }

    static class Painters
    {
        public static void Temporary(SKPaint p) => p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f);

        public static void TemporaryPath(SKCanvas c, SKPaint p) => c.DrawPath(new SKPath(), p);

        public static void Owned(SKPaint p)
        {
            using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f);
            p.MaskFilter = blur;
        }

        public static SKPaint Made() => new() { IsAntialias = true };
    }

    static List<string> Temporaries(string path, Func<TypeDefinition, bool> which)
    {
        var resolver = new DefaultAssemblyResolver();
        resolver.AddSearchDirectory(Path.GetDirectoryName(path)!);
        using var module = ModuleDefinition.ReadModule(path, new ReaderParameters { AssemblyResolver = resolver });
        var found = new List<string>();
        foreach (var type in module.GetTypes().Where(which))
            foreach (var method in type.Methods.Where(m => m.HasBody))
                foreach (var ins in method.Body.Instructions)
                {
                    if (!MakesSkiaObject(ins)) continue;
                    var next = ins.Next;
                    while (next != null && next.OpCode == OpCodes.Nop) next = next.Next;
                    if (next != null && Keeps(next.OpCode)) continue;
                    var callee = (MethodReference)ins.Operand;
                    found.Add($"{type.FullName}.{method.Name}: {callee.DeclaringType.Name}.{callee.Name} then {next?.OpCode.Name}");
                }
        return found;
    }

    // a new object, or a call (not a property's getter: that hands out what another owns) returning one
    static bool MakesSkiaObject(Instruction ins)
    {
        if (ins.Operand is not MethodReference m) return false;
        if (ins.OpCode == OpCodes.Newobj) return IsSkiaObject(m.DeclaringType);
        if (ins.OpCode != OpCodes.Call && ins.OpCode != OpCodes.Callvirt) return false;
        return !m.Name.StartsWith("get_", StringComparison.Ordinal) && IsSkiaObject(m.ReturnType);
    }

    static bool Keeps(OpCode op) =>
        op.Code is Code.Stloc or Code.Stloc_S or Code.Stloc_0 or Code.Stloc_1 or Code.Stloc_2 or Code.Stloc_3
            or Code.Stfld or Code.Stsfld or Code.Ret or Code.Dup or Code.Starg or Code.Starg_S;

    static bool IsSkiaObject(TypeReference t)
    {
        for (TypeDefinition? d = Resolve(t); d != null; d = Resolve(d.BaseType))
            if (d.Namespace == "SkiaSharp" && d.Name == "SKNativeObject") return true;
        return false;
    }

    static TypeDefinition? Resolve(TypeReference? t)
    {
        if (t == null || t.IsValueType || t.IsGenericParameter || t is ArrayType) return null;
        try { return t.Resolve(); }
        catch (AssemblyResolutionException) { return null; }
    }
}
