using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using Streetline.Platform.Core;

// [Serializable] is read only as the marker of plain data that instantiation copies by value.
#pragma warning disable SYSLIB0050

namespace Streetline.App.Tests;

/// <summary>
/// Every component of the game says, for each field the copy rule cannot place by itself, whether instantiation
/// copies it. Components added later are walked too: the failure message names the field and what to add.
/// </summary>
public class ComponentCopyRuleTests
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Dictionary<short, OpCode> s_opCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    [Fact]
    public void No_component_field_is_left_ambiguous_by_the_copy_rule()
    {
        var components = GameAssemblies()
            .SelectMany(a => a.GetTypes())
            .Where(t => t.IsClass && typeof(Component).IsAssignableFrom(t) && t != typeof(Component))
            .ToList();
        Assert.Contains(typeof(Platform.Vehicles.VehicleController), components);
        Assert.Contains(typeof(Game.Flow.GameObserver), components);

        var faults = components
            .SelectMany(t => t.GetFields(Declared).Select(f => Ambiguity(t, f)))
            .OfType<string>()
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Theory]
    [InlineData(nameof(Sample.Tuning), true)]
    [InlineData("_secret", false)]
    [InlineData("_configured", true)]
    [InlineData(nameof(Sample.Scratch), false)]
    [InlineData("<Speed>k__BackingField", true)]
    [InlineData("<Ticks>k__BackingField", false)]
    [InlineData("Fixed", false)]
    public void Public_and_opted_in_fields_are_copied_and_runtime_state_is_not(string name, bool copied)
    {
        var field = typeof(Sample).GetField(name, Declared)!;
        Assert.Equal(copied, CopyRule.IsCopied(field));
    }

    [Theory]
    [InlineData("<Grip>k__BackingField", "Add [field: CopyOnInstantiate] on the property Grip")]
    [InlineData("_mode", "Add [CopyOnInstantiate] on the field _mode")]
    [InlineData("_both", "marked both [CopyOnInstantiate] and [NonSerialized]")]
    [InlineData("<Speed>k__BackingField", null)]
    [InlineData("<Ticks>k__BackingField", null)]
    [InlineData("_secret", null)]
    public void A_field_behind_a_public_setter_with_neither_marker_is_reported_with_what_to_add(string name, string? expected)
    {
        var message = Ambiguity(typeof(Sample), typeof(Sample).GetField(name, Declared)!);
        if (expected is null)
        {
            Assert.Null(message);
        }
        else
        {
            Assert.Contains(expected, message, StringComparison.Ordinal);
        }
    }

#pragma warning disable CS0169, CS0414, CS0649
    private sealed class Sample : Component
    {
        public float Tuning;
        [NonSerialized]
        public int Scratch;
        public readonly int Fixed = 3;
        private int _secret;
        [CopyOnInstantiate]
        private int _configured;
        [CopyOnInstantiate]
        [NonSerialized]
        private int _both;
        private int _mode;

        [field: CopyOnInstantiate]
        public float Speed { get; set; }

        [field: NonSerialized]
        public int Ticks { get; set; }

        public float Grip { get; set; }

        public int CameraMode
        {
            get => _mode;
            set => _mode = value;
        }
    }
#pragma warning restore CS0169, CS0414, CS0649

    /// <summary>The game's own assemblies: the App references every project of the solution.</summary>
    private static IEnumerable<Assembly> GameAssemblies()
    {
        var app = typeof(GameApp).Assembly;
        return app.GetReferencedAssemblies()
            .Where(n => n.Name!.StartsWith("Streetline.", StringComparison.Ordinal))
            .Select(Assembly.Load)
            .Append(app)
            .DistinctBy(a => a.FullName);
    }

    /// <summary>
    /// Why the copy rule cannot place <paramref name="field"/> with certainty, with what to add; null when it can.
    /// Ambiguous are a field marked both ways, and a non-public field with neither marker that stands behind a
    /// public setter (an auto-property's backing field, or a field the property's getter returns): the property reads
    /// as configuration, but its value would not reach copies of a template.
    /// </summary>
    private static string? Ambiguity(Type owner, FieldInfo field)
    {
        if (field.IsStatic || field.IsLiteral || field.IsInitOnly)
        {
            return null;
        }
        bool optedIn = field.IsDefined(typeof(CopyOnInstantiateAttribute), inherit: false);
        if (optedIn && CopyRule.IsRuntimeMarked(field))
        {
            return $"{owner.FullName}.{field.Name} is marked both [CopyOnInstantiate] and [NonSerialized]: keep the one that says what it is.";
        }
        if (field.IsPublic || optedIn || CopyRule.IsRuntimeMarked(field) || typeof(Delegate).IsAssignableFrom(field.FieldType))
        {
            return null;
        }
        if (PropertyBehind(owner, field) is not { } property)
        {
            return null;
        }
        bool auto = field.IsDefined(typeof(CompilerGeneratedAttribute), inherit: false);
        string copy = auto ? "[field: CopyOnInstantiate]" : "[CopyOnInstantiate]";
        string keep = auto ? "[field: NonSerialized]" : "[NonSerialized]";
        string where = auto ? $"on the property {property.Name}" : $"on the field {field.Name}";
        string looks = property.SetMethod is { IsPublic: true } ? "has a public setter" : "hands out data callers fill";
        return $"{owner.FullName}.{property.Name} {looks}, but instantiation does not copy the field behind it ({field.Name}). " +
            $"Add {copy} {where} if a value set on a template must reach its copies, or {keep} {where} if it is runtime state.";
    }

    /// <summary>
    /// The public property that reads <paramref name="field"/>, when it looks like configuration: it has a public
    /// setter, or it hands out a data object of the game that callers fill (a button's listeners).
    /// </summary>
    private static PropertyInfo? PropertyBehind(Type owner, FieldInfo field) =>
        owner.GetProperties(Declared).FirstOrDefault(p =>
            p.GetMethod is { IsPublic: true } getter
            && (p.SetMethod is { IsPublic: true } setter && !setter.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit))
                || IsGameData(field.FieldType))
            && FieldsRead(getter).Contains(field));

    /// <summary>A [Serializable] class of the game's own, which instantiation would copy by value.</summary>
    private static bool IsGameData(Type type) =>
        type.IsClass && (type.Attributes & TypeAttributes.Serializable) != 0 && type.Assembly.GetName().Name!.StartsWith("Streetline.", StringComparison.Ordinal);

    /// <summary>The fields <paramref name="method"/> loads from its own object (ldfld, ldflda).</summary>
    private static List<FieldInfo> FieldsRead(MethodInfo method)
    {
        var fields = new List<FieldInfo>();
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            return fields;
        }
        for (int i = 0; i < il.Length;)
        {
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = s_opCodes[value];
            if (op == OpCodes.Ldfld || op == OpCodes.Ldflda)
            {
                int token = BitConverter.ToInt32(il, i);
                if (method.Module.ResolveField(token, method.DeclaringType!.GetGenericArguments(), null) is { } f)
                {
                    fields.Add(f);
                }
            }
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
        return fields;
    }
}
