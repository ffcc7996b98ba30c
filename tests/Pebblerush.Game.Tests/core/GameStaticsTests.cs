/*
 * Guards the rule that GameStatics.Reset brings the game's static fields back to the values of a
 * fresh start. The main test dirties some statics, resets, loads a second copy of the game
 * assembly and compares the two copies field by field. StaticValues gathers the fields under names
 * that match across both loads, and Same compares values whose types differ in identity. A new
 * static that Reset does not restore makes the test fail by name, unless it is put in the allow
 * list with a reason. Two smaller tests check that list and the record pools.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Com.Quillhaven.Pebblerush;
using Com.Quillhaven.Pebblerush.Managers;
using Com.Quillhaven.Pebblerush.UI;
using Com.Quillhaven.Pebblerush.Utility;
using Pebblerush.Testing;

namespace Pebblerush.Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class GameStaticsTests : GameTest
{
    // Statics whose value after a reset may differ from a fresh start, each with the reason it is no state.
    private static readonly Dictionary<string, string> s_allowed = new()
    {
        ["Com.Quillhaven.Pebblerush.Utility.ObjectPoolManager._ClearHandlers"] = "each closed pool registers its clear once, from its type initializer; the reset empties the pools through it",
        ["Com.Quillhaven.Pebblerush.SingletonInstances.s_forget"] = "each closed singleton registers once, from its type initializer; the reset drops the instances through it",
        ["ListExtension._random"] = "an unseeded local shuffle draw: no run can rely on its sequence",
        ["Com.Quillhaven.Pebblerush.PlayerManager.s_killEffectRandom"] = "an unseeded local draw for the kill effect's placement on the attacker's own screen",
        ["Com.Quillhaven.Pebblerush.Contents.GlobalContent.m_fadeMsg"] = "a reused message whose every field is written before each send",
    };

    [Fact]
    public void Reset_PutsEveryStaticOfTheGameAtItsFreshValue()
    {
        Dirty();

        GameStatics.Reset();

        // An assembly loaded into its own context gets its own types and statics, so its values
        // come straight from the type initializers, untouched by Dirty or earlier tests. Being
        // collectible, the context can be unloaded afterwards.
        var fresh = new AssemblyLoadContext("fresh-game", isCollectible: true);
        try
        {
            var freshValues = StaticValues(fresh.LoadFromAssemblyPath(typeof(GameStatics).Assembly.Location));
            var differing = StaticValues(typeof(GameStatics).Assembly)
                .Where(pair => !s_allowed.ContainsKey(pair.Key) && !Same(freshValues.GetValueOrDefault(pair.Key), pair.Value, 0))
                .Select(pair => pair.Key)
                .ToList();
            Assert.True(differing.Count == 0, "not back at the fresh value: " + string.Join(", ", differing));
            // A field found in only one copy would otherwise be compared with null and might pass,
            // so the two sets of names must match as well.
            Assert.Equal(freshValues.Keys.Order(), StaticValues(typeof(GameStatics).Assembly).Keys.Order());
        }
        finally
        {
            fresh.Unload();
        }
    }

    [Fact]
    public void AllowList_NamesOnlyStaticsThatExist()
    {
        // An entry whose field was renamed or removed fails here, so an outdated exception cannot
        // linger in the list.
        var names = StaticValues(typeof(GameStatics).Assembly).Keys;

        Assert.All(s_allowed.Keys, key => Assert.Contains(key, names));
    }

    [Fact]
    public void Reset_EmptiesEveryRecordPoolUsedSoFar()
    {
        // ResetSample belongs to the test assembly, so StaticValues, which walks only types of the
        // game assembly, does not see this pool. It needs a check of its own.
        ObjectPool<ResetSample>.ReturnObject(new ResetSample());

        GameStatics.Reset();

        Assert.Equal(0, ObjectPool<ResetSample>.Count);
    }

    /// <summary>Touches the statics that had no reset of their own before there was one for the whole game.</summary>
    private static void Dirty()
    {
        GameOptionManager._UseSkillRot = true;
        CustomUiButton.OnClick += static (_, _) => { };
        ObjectPool<ResetSample>.ReturnObject(new ResetSample());
        STBase.deltaTime = 0.5f;
        AdManager.ApplicationId = "other";
        // Reading Instance is enough to create the singletons, so that Reset has live instances to
        // drop.
        _ = UserManager.Instance;
        _ = FrameUpdateManager.Instance;
        _ = Tinderwick.Backend.BackEndCoroutiner.Instance;
        _ = UIManager.Instance;
        SpiralTween.init();
    }

    /// <summary>Every static field of the assembly's types and of the closed generic bases they use, by type and field name.</summary>
    private static Dictionary<string, object?> StaticValues(Assembly assembly)
    {
        // A set, because several types may share a base class whose statics should be read once.
        var types = new HashSet<Type>();
        foreach (var type in assembly.GetTypes())
        {
            // Compiler-made holders cache stateless lambdas and method groups, and constant data.
            if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<'))
            {
                continue;
            }

            // Each closed generic base has its own copy of the statics, and these are reached only
            // through the types deriving from it. The open definitions are skipped above because
            // their static fields cannot be read. The walk stops at the first base outside the
            // assembly.
            for (var current = type; current is not null && current.Assembly == assembly; current = current.BaseType)
            {
                types.Add(current);
            }
        }

        var values = new Dictionary<string, object?>();
        foreach (var type in types)
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants cannot change, so they hold no state to compare.
                if (!field.IsLiteral)
                {
                    // Reading the field runs the type initializer if it has not run yet, which is
                    // how the fresh copy gets its starting values.
                    values[Name(type) + "." + field.Name] = field.GetValue(null);
                }
            }
        }

        return values;
    }

    /// <summary>
    /// Builds the key from the generic definition and, recursively, its arguments. The framework's
    /// full name of a closed generic type would also carry the assembly identity of each argument.
    /// </summary>
    private static string Name(Type type) => type.IsGenericType
        ? type.GetGenericTypeDefinition().FullName + "[" + string.Join(",", type.GetGenericArguments().Select(Name)) + "]"
        : type.FullName!;

    /// <summary>True when two values, one from each load of the assembly, hold the same state, compared field by field.</summary>
    private static bool Same(object? fresh, object? current, int depth)
    {
        if (fresh is null || current is null)
        {
            return fresh is null && current is null;
        }

        var type = fresh.GetType();
        // The two loads have distinct Type objects even for the same class, so types are matched
        // by name.
        if (Name(type) != Name(current.GetType()))
        {
            return false;
        }

        // Values nested deeper than six levels count as equal. This also ends the walk through
        // objects that refer back to each other.
        if (depth > 6)
        {
            return true;
        }

        // Compared as text, because boxed enums from the two loads have different types and would
        // never be equal. Strings must be handled here, before the IEnumerable branch would take
        // them apart into characters.
        if (type.IsPrimitive || type.IsEnum || fresh is string or decimal)
        {
            return Convert.ToString(fresh, CultureInfo.InvariantCulture) == Convert.ToString(current, CultureInfo.InvariantCulture);
        }

        // Handlers are compared by number, order and method name, not by target. The handler added
        // in Dirty would thus show as an additional call if Reset left it.
        if (fresh is Delegate freshCall)
        {
            var calls = ((Delegate)current).GetInvocationList();
            var freshCalls = freshCall.GetInvocationList();
            return calls.Length == freshCalls.Length && calls.Zip(freshCalls).All(pair => pair.First.Method.Name == pair.Second.Method.Name);
        }

        if (fresh is MemberInfo member)
        {
            return member.Name == ((MemberInfo)current).Name;
        }

        // Collections are compared by content, element by element in enumeration order, so spare
        // capacity in a list makes no difference.
        if (fresh is IEnumerable items)
        {
            var freshItems = items.Cast<object?>().ToList();
            var currentItems = ((IEnumerable)current).Cast<object?>().ToList();
            return freshItems.Count == currentItems.Count && freshItems.Zip(currentItems).All(pair => Same(pair.First, pair.Second, depth + 1));
        }

        // Both chains of declaring types are walked together, so private fields of base classes count too.
        const BindingFlags instanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? declaring = type, other = current.GetType(); declaring is not null && other is not null; declaring = declaring.BaseType, other = other.BaseType)
        {
            foreach (var field in declaring.GetFields(instanceFields))
            {
                // The field is looked up again by name, since a FieldInfo from one load cannot
                // read an object of the other.
                var currentField = other.GetField(field.Name, instanceFields);
                if (currentField is null || !Same(field.GetValue(fresh), currentField.GetValue(current), depth + 1))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Holds no data, so its Reset has nothing to clear; the tests only count how many are pooled.
    /// </summary>
    public sealed class ResetSample : IPoolObject
    {
        public void Reset()
        {
        }
    }
}
