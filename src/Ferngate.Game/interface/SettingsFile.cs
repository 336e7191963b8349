using System.Text.Json;

namespace Ferngate.Game;

/// <summary>Reads a small JSON settings file of the data folder; a fault is logged with the file and the field, and gives null.</summary>
internal static class SettingsFile
{
    public static T? Load<T>(string path, JsonSerializerOptions options)
        where T : class
    {
        var file = $"data/{path}.json";
        var text = Resources.LoadText(path);
        if (text is null)
        {
            Debug.LogError($"{file}: missing; the defaults are used.");
            return null;
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text.Text, options) ?? throw new JsonException("the file holds no object");
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) ? "" : $" field '{e.Path.TrimStart('$', '.')}'";
            Debug.LogError($"{file}:{field} {e.Message}; the defaults are used.");
            return null;
        }
    }
}
