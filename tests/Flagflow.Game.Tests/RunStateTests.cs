using System.CodeDom.Compiler;
using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Flagflow.Game.Advertising;
using Flagflow.Game.Frontend;

namespace Flagflow.Game.Tests;

/// <summary>
/// Every class-level field of the game is run-long state: a new run in the same process (the tests, the level
/// checker) must find it as a fresh process would. Each field is knocked off its value and the reset must
/// bring it back, so a field added without its line in the reset fails here.
/// </summary>
public class RunStateTests
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly Assembly GameAssembly = typeof(GameApp).Assembly;

    private static List<FieldInfo> StateFields() => GameAssembly.GetTypes()
        .Where(t => !t.Name.Contains('<') && !t.IsDefined(typeof(GeneratedCodeAttribute)) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        .Where(t => !t.IsGenericTypeDefinition)
        .SelectMany(t => t.GetFields(Statics))
        .Where(f => !f.IsLiteral)
        .ToList();

    [Fact]
    public void The_reset_for_a_new_run_restores_every_class_level_field_of_the_game()
    {
        // Whatever runs before leaves state behind; the reset is what defines a fresh run.
        GameState.ResetForNewRun();
        var fields = StateFields();
        var fresh = fields.ToDictionary(f => f, f => Snapshot(f.GetValue(null)));
        var unsupported = new List<string>();
        try
        {
            foreach (var f in fields)
                if (!Disturb(f)) unsupported.Add(Name(f) + " : " + f.FieldType.Name);
            Assert.True(unsupported.Count == 0, "cannot knock these off their value; teach the test their type: " + string.Join(", ", unsupported));

            GameState.ResetForNewRun();

            var missed = fields.Where(f => !Same(fresh[f], Snapshot(f.GetValue(null)))).Select(Name).ToList();
            Assert.True(missed.Count == 0, "the reset leaves these as the last run left them: " + string.Join(", ", missed));
        }
        finally
        {
            foreach (var f in fields.Where(f => !f.IsInitOnly)) f.SetValue(null, fresh[f].Value);
            GameState.ResetForNewRun();
        }
    }

    [Fact]
    public void The_cross_scene_singletons_are_the_ones_a_run_made()
    {
        using var g = new GameFixture(startLevel: 1);
        Assert.Same(SceneLoader.instance, g.Runtime.AllComponents<SceneLoader>().Single());
        Assert.Same(AudioManager.instance, g.Runtime.AllComponents<AudioManager>().Single());
        Assert.Same(ADManager.instance, g.Runtime.AllComponents<ADManager>().Single());
        using var next = new GameFixture(startLevel: 1);
        Assert.Same(SceneLoader.instance, next.Runtime.AllComponents<SceneLoader>().Single());
        Assert.NotSame(g.Runtime, SceneLoader.instance.Runtime);
    }

    private static string Name(FieldInfo f) => $"{f.DeclaringType!.Name}.{f.Name}";

    /// <summary>What a field holds, with a collection's count so a list filled in place shows.</summary>
    private readonly record struct Held(object? Value, int? Count);

    private static Held Snapshot(object? v) => new(v, v is ICollection c && v is not Array ? c.Count : null);

    private static bool Same(Held a, Held b)
    {
        if (a.Value is null || b.Value is null) return a.Value is null && b.Value is null;
        if (a.Count is not null) return a.Value.GetType() == b.Value.GetType() && a.Count == b.Count;
        if (a.Value.GetType().IsValueType || a.Value is string or CultureInfo) return a.Value.Equals(b.Value);
        return ReferenceEquals(a.Value, b.Value);
    }

    private static bool Disturb(FieldInfo f)
    {
        var v = f.GetValue(null);
        if (f.IsInitOnly)
        {
            // A fixed reference: only its contents can change, and only a list can be filled.
            if (v is IList list && v is not Array && !list.IsReadOnly && !list.IsFixedSize)
            {
                var item = f.FieldType.IsGenericType ? f.FieldType.GetGenericArguments()[0] : typeof(object);
                list.Add(item.IsValueType ? Activator.CreateInstance(item) : null);
                return true;
            }
            return v is not ICollection || v is Array || v is IReadOnlyCollection<object> || IsReadOnlyCollection(v);
        }
        var other = Other(f.FieldType, v);
        if (other.Unsupported) return false;
        f.SetValue(null, other.Value);
        return true;
    }

    private static bool IsReadOnlyCollection(object v) => v is IList { IsReadOnly: true } || v.GetType().Name.StartsWith("ReadOnly", StringComparison.Ordinal);

    private static (object? Value, bool Unsupported) Other(Type type, object? v)
    {
        switch (v)
        {
            case bool b: return (!b, false);
            case int i: return (i + 1, false);
            case long l: return (l + 1, false);
            case float x: return (x + 1f, false);
            case double d: return (d + 1d, false);
            case string s: return (s + "#", false);
            case DateTime t: return (t == DateTime.MaxValue ? DateTime.MinValue : t.AddTicks(1), false);
            case CultureInfo c: return (c.Name == "fr-FR" ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo("fr-FR"), false);
            case Enum e:
            {
                var values = Enum.GetValues(type);
                foreach (var o in values) if (!o.Equals(e)) return (o, false);
                return (null, true);
            }
        }
        if (type.IsValueType) return (null, true);
        if (v is not null) return (null, false);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var invoke = type.GetMethod("Invoke")!;
            var ps = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            return (Expression.Lambda(type, Expression.Default(invoke.ReturnType), ps).Compile(), false);
        }
        if (type.IsInterface) return (DispatchProxy.Create(type, typeof(Stand)), false);
        if (type.IsAbstract) return (null, true);
        return (RuntimeHelpers.GetUninitializedObject(type), false);
    }

    /// <summary>Something that fills an interface-typed field and does nothing.</summary>
    public class Stand : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) => null;
    }
}
