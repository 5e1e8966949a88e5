using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Recoil.Game.Online;

/// <summary>The cloud text: {"myKey":["1","0",…]}, written without spaces, read leniently.</summary>
public static class JsonUtil
{
    public static string CollectionsToJsonString<T>(IReadOnlyList<T> list, string key)
    {
        var sb = new StringBuilder(list.Count * 4 + key.Length + 8);
        sb.Append("{\"").Append(key).Append("\":[");
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append('"').Append(Convert.ToString(list[i], CultureInfo.InvariantCulture)).Append('"');
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// The items under <paramref name="key"/>, each parsed by <paramref name="parse"/>; null when the
    /// text is not such an object. An item that does not parse is skipped by the caller's parser.
    /// </summary>
    public static T[]? JsonStringToArray<T>(string? json, string key, Func<string, T> parse)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(key, out var items) || items.ValueKind != JsonValueKind.Array)
                return null;
            var result = new T[items.GetArrayLength()];
            int i = 0;
            foreach (var item in items.EnumerateArray())
                result[i++] = parse(item.ValueKind == JsonValueKind.String ? item.GetString() ?? "" : item.GetRawText());
            return result;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
