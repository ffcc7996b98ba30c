/*
 * Rebuilds collections from JSON for TryReadCore, passing each element or dictionary value back to
 * TryRead, so nested collections recurse through the same path. JSON of the wrong kind returns
 * false, while an element or value that TryRead refuses is left out and the rest are kept.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Pebblerush.Engine;

/// <summary>Arrays, lists, sets and dictionaries among read values; an element that can't be read is skipped.</summary>
internal static partial class ValueReader
{
    private static bool TryReadList(JsonElement json, Type declared, ReadContext context, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        var elementType = ValueWriter.ElementType(declared);
        // Elements gather in a list first because skipped ones make the final length unknown: [1,
        // "x", 3] read as int[] gives an array of length 2.
        var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), json.GetArrayLength())!;
        foreach (var item in json.EnumerateArray())
        {
            if (TryRead(item, elementType, context, out var element))
            {
                items.Add(element);
            }
            else
            {
                context.Warn("an element of a " + elementType.Name + " list can't be read; skipped.");
            }
        }

        if (declared.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Count);
            items.CopyTo(array, 0);
            value = array;
        }
        else if (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            // The set's constructor takes the list as its source, so equal elements collapse into
            // one.
            value = Activator.CreateInstance(declared, items);
        }
        else
        {
            value = items;
        }

        return true;
    }

    private static bool TryReadDictionary(JsonElement json, Type declared, ReadContext context, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var arguments = declared.GetGenericArguments();
        var dictionary = (IDictionary)Activator.CreateInstance(declared)!;
        foreach (var property in json.EnumerateObject())
        {
            object key;
            if (arguments[0] == typeof(string))
            {
                key = property.Name;
            }
            else if (arguments[0].IsEnum && Enum.TryParse(arguments[0], property.Name, false, out var member))
            {
                key = member!;
            }
            else if (arguments[0].IsPrimitive && !arguments[0].IsEnum)
            {
                // JSON property names are text, so primitive keys are parsed here, with the
                // invariant culture so that the machine's locale has no effect.
                key = Convert.ChangeType(property.Name, arguments[0], CultureInfo.InvariantCulture);
            }
            else
            {
                context.Warn("the key '" + property.Name + "' can't be read as " + arguments[0].Name + "; skipped.");
                continue;
            }

            if (TryRead(property.Value, arguments[1], context, out var item))
            {
                // The indexer, unlike Add, lets a repeated key replace the earlier entry instead
                // of throwing.
                dictionary[key] = item;
            }
        }

        value = dictionary;
        return true;
    }
}
