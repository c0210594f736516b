/*
 * Walks two object graphs together and fails at the first difference. Check calls itself for
 * entries, items and public properties, extending the path each time so that a failure names the
 * exact spot, such as "message[2]" for the third item.
 */
using System.Collections;
using System.Numerics;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Rooms.Tests.Support;

/// <summary>Compares two messages field by field, into lists and dictionaries, so a field lost on the way shows.</summary>
public static class DeepEqual
{
    public static void Check(object? expected, object? actual, string path = "message")
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: one side is null");
            return;
        }
        // Collections are exempt from the type check, since a list may come back as an array with
        // the same items.
        if (expected is not IEnumerable || expected is string)
        {
            Assert.True(expected.GetType() == actual.GetType(), $"{path}: {expected.GetType().Name} became {actual.GetType().Name}");
        }
        switch (expected)
        {
            // These are compared whole by Equals. String must be caught here, because it would
            // also match the sequence case below.
            case string or NetValue or Vector3 or Quaternion or Enum or bool or byte or int or long or float:
                Assert.True(expected.Equals(actual), $"{path}: {expected} became {actual}");
                return;
            // Comes before the sequence case, as a dictionary is enumerable too. Equal counts plus
            // every key found mean the same keys, in whatever order.
            case IDictionary dictionary:
                var other = (IDictionary)actual;
                Assert.True(dictionary.Count == other.Count, $"{path}: {dictionary.Count} entries became {other.Count}");
                foreach (DictionaryEntry entry in dictionary)
                {
                    Assert.True(other.Contains(entry.Key), $"{path}: key {entry.Key} lost");
                    Check(entry.Value, other[entry.Key], $"{path}[{entry.Key}]");
                }
                return;
            case IEnumerable sequence:
                var a = sequence.Cast<object?>().ToList();
                var b = ((IEnumerable)actual).Cast<object?>().ToList();
                Assert.True(a.Count == b.Count, $"{path}: {a.Count} items became {b.Count}");
                for (var i = 0; i < a.Count; i++)
                {
                    Check(a[i], b[i], $"{path}[{i}]");
                }
                return;
        }
        // Indexers are left out because they can't be read without an argument.
        foreach (var property in expected.GetType().GetProperties().Where(p => p.GetIndexParameters().Length == 0 && p.Name != "EqualityContract"))
        {
            Check(property.GetValue(expected), property.GetValue(actual), $"{path}.{property.Name}");
        }
    }
}
