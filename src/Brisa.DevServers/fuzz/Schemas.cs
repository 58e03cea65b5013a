using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brisa.DevServers.Fuzz;

/// <summary>The fuzzer's schema table (<c>fuzz/schemas.json</c>) and the reading of decoded messages.</summary>
public static class Schemas
{
    /// <summary>Reads the schema table.</summary>
    public static JsonObject Read()
    {
        var path = Path.Combine(Corpus.Folder, "schemas.json");
        return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new InvalidDataException($"{path} is not a JSON object");
    }

    /// <summary>Reads every value of a decoded message and writes it as text, as a script would; a lazily detected fault throws here.</summary>
    public static void ReadAll(JsonNode? node)
    {
        Walk(node);
        node?.ToJsonString();
    }

    private static void Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj) Walk(child);
                break;
            case JsonArray array:
                foreach (var child in array) Walk(child);
                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                value.GetValue<string>();
                break;
        }
    }
}
