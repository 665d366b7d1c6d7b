/*
 * Guards the layering from two sides: the namespace lines of the source files on disk, and the
 * types in the built game assembly. FolderNamespaces is the shared list of layers for the file
 * check and the type check. For the direction of dependencies, TypesUsedBy gathers what a type
 * names in its signatures and, through TypesInBody, in the instructions of its methods; the test
 * then keeps those in the forbidden namespace. The file check needs the tests to run somewhere
 * below the folder that holds the solution file.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using Kivo.Config;

namespace Game.Tests.Layers;

/// <summary>
/// The game's folders are its layers: a file's namespace is its folder's, and the dependencies inside the game run one
/// way (the screen flow uses screens and gameplay, screens read gameplay, gameplay uses neither).
/// </summary>
public partial class GameLayoutTests
{
    /// <summary>Folder of src/Game to its namespace. Profile is the exception: a namespace named Profile would hide the class.</summary>
    static readonly Dictionary<string, string> FolderNamespaces = new(StringComparer.Ordinal)
    {
        ["Boot"] = "Kivo.Boot", ["Config"] = "Kivo.Config", ["Flow"] = "Kivo.Flow", ["Gameplay"] = "Kivo.Gameplay",
        ["Profile"] = "Kivo.Profiles", ["Replays"] = "Kivo.Replays", ["Screens"] = "Kivo.Screens", ["Services"] = "Kivo.Services",
    };

    static readonly Assembly GameAssembly = typeof(KivoConfig).Assembly;

    [Fact]
    public void EverySourceFile_IsInItsFoldersNamespace()
    {
        var game = Path.Combine(RepositoryRoot(), "src", "Game");
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(game, file).Replace('\\', '/');
            // Build folders hold generated sources that do not follow the layout. Separators were
            // turned into slashes above, so one prefix works on every platform.
            if (relative.StartsWith("obj/", StringComparison.Ordinal) || relative.StartsWith("bin/", StringComparison.Ordinal)) continue;
            // A file directly in the game folder gets an empty folder name, which is not in the
            // map, so it is reported too.
            var folder = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";
            var declared = NamespaceLine().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).ToList();
            if (!FolderNamespaces.TryGetValue(folder, out var expected))
                wrong.Add($"{relative}: folder '{folder}' has no namespace in the layout");
            else if (declared.Count != 1 || declared[0] != expected)
                wrong.Add($"{relative}: namespace {string.Join(", ", declared)}, its folder's is {expected}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void EveryGameType_IsInALayersNamespace()
    {
        var layers = FolderNamespaces.Values.ToHashSet(StringComparer.Ordinal);
        // A type without a namespace is treated as having an empty one, which no layer has, so it
        // is listed as outside.
        var outside = GameTypes().Where(t => !layers.Contains(t.Namespace ?? "")).Select(t => t.FullName).ToList();
        Assert.Empty(outside);
    }

    [Theory]
    [InlineData("Kivo.Gameplay", "Kivo.Screens")]
    [InlineData("Kivo.Gameplay", "Kivo.Flow")]
    [InlineData("Kivo.Screens", "Kivo.Flow")]
    public void ALowerLayer_NeverReachesAHigherOne(string layer, string above)
    {
        // The set drops repeats, as a method may use the same type many times, and keeps the
        // failure list in a steady order.
        var reaches = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in GameTypes().Where(t => t.Namespace == layer))
        foreach (var (where, used) in TypesUsedBy(type))
            if (used.Namespace == above && used.Assembly == GameAssembly) reaches.Add($"{type.FullName} {where} uses {used.FullName}");
        Assert.Empty(reaches);
    }

    static IEnumerable<Type> GameTypes() => GameAssembly.GetTypes();

    /// <summary>Every type a type's signatures and method bodies name, with where it was found.</summary>
    static IEnumerable<(string Where, Type Used)> TypesUsedBy(Type type)
    {
        // DeclaredOnly leaves inherited members to the type that declares them, so a use is
        // reported where it is written.
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var named = new List<(string, Type)>();
        void Add(string where, Type? t)
        {
            if (t == null) return;
            // Arrays, pointers and by-ref types are peeled down to their element, since that is
            // what belongs to a layer.
            if (t.HasElementType) { Add(where, t.GetElementType()); return; }
            if (t.IsGenericParameter) return;
            named.Add((where, t));
            // A constructed generic counts as itself and as its arguments: a List of Road adds
            // both List and Road, and nested arguments are reached by the recursion.
            if (t.IsGenericType && !t.IsGenericTypeDefinition) foreach (var a in t.GetGenericArguments()) Add(where, a);
        }
        Add("base type", type.BaseType);
        foreach (var i in type.GetInterfaces()) Add("interface", i);
        foreach (var f in type.GetFields(All)) Add("field " + f.Name, f.FieldType);
        foreach (var p in type.GetProperties(All)) Add("property " + p.Name, p.PropertyType);
        foreach (var e in type.GetEvents(All)) Add("event " + e.Name, e.EventHandlerType);
        var methods = type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All));
        foreach (var m in methods)
        {
            if (m is MethodInfo mi) Add("method " + m.Name, mi.ReturnType);
            foreach (var p in m.GetParameters()) Add("method " + m.Name, p.ParameterType);
            foreach (var used in TypesInBody(m)) Add("in " + m.Name, used);
        }
        return named;
    }

    /// <summary>
    /// Maps an instruction's numeric value to its description, which tells TypesInBody how many
    /// operand bytes follow. Two-byte instructions have negative keys, because their value does not
    /// fit a positive short.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>The types named by the members and types a method body's instructions refer to.</summary>
    static IEnumerable<Type> TypesInBody(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        // Abstract and external methods have no instructions to read.
        if (il == null) yield break;
        // Tokens inside generic code may refer to type parameters, so resolving them needs the
        // generic arguments of the declaring type and of the method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        // The position must move past each operand by its exact size; one wrong step and operand
        // bytes would be read as instructions.
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE announces a two-byte instruction. With 0x01 following, the value is 0xFE01,
            // which as a short is -511, the key in the table.
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    var member = method.Module.ResolveMember(BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                    at += 4;
                    if (member is Type t) { yield return t; break; }
                    // A call or field access counts as a use of the declaring type, a generic call
                    // also of its type arguments, and a field also of its type. The called
                    // method's parameter and return types are not added here.
                    if (member?.DeclaringType is { } owner) yield return owner;
                    if (member is MethodInfo { IsGenericMethod: true } generic) foreach (var a in generic.GetGenericArguments()) yield return a;
                    if (member is FieldInfo field) yield return field.FieldType;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a four-byte count and then four bytes per target, so three
                    // targets take 4 + 4 * 3 = 16 bytes.
                    at += 4 + 4 * BitConverter.ToInt32(il, at);
                    break;
                default:
                    at += OperandSize(op.OperandType);
                    break;
            }
        }
    }

    /// <summary>
    /// Gives the operand's length in bytes; kinds not listed, such as long branches, strings and
    /// 32-bit numbers, take four. Switch has no fixed length and is handled by the caller.
    /// </summary>
    static int OperandSize(OperandType type) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        _ => 4,
    };

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file, and throws at
    /// the root so that the layout test cannot pass without having read any files.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PotholeRush.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("no PotholeRush.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Multiline lets the anchor match at each line start, so every unindented namespace line is
    /// found; the name ends before a semicolon, space or brace.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
