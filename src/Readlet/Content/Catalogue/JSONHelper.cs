using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace LUMO.Readlet;

/// <summary>Three-component vectors as JSON objects with number members "x", "y" and "z".</summary>
public static class JSONHelper
{
    internal const string MissingObjectLogLine = "JSONHelper: no JSON object to read a vector from";

    public static JsonObject Vector3ToJSONObject(Vector3 vector) => new()
    {
        ["x"] = vector.X,
        ["y"] = vector.Y,
        ["z"] = vector.Z,
    };

    /// <summary>The vector in <paramref name="jsonObject"/>; a member that is missing or not a number reads as 0, an absent object as the zero vector (logged).</summary>
    public static Vector3 JSONObjectToVector3(JsonObject? jsonObject) => JSONObjectToVector3(jsonObject, ContentLog.Error);

    public static Vector3 JSONObjectToVector3(JsonObject? jsonObject, Action<string> logError)
    {
        ArgumentNullException.ThrowIfNull(logError);
        if (jsonObject == null)
        {
            logError(MissingObjectLogLine);
            return Vector3.Zero;
        }
        return new Vector3(ReadFloat(jsonObject, "x"), ReadFloat(jsonObject, "y"), ReadFloat(jsonObject, "z"));
    }

    private static float ReadFloat(JsonObject jsonObject, string key)
    {
        // A number may be held as any numeric type (built here) or as parsed text; its JSON text reads the same for both.
        if (jsonObject[key] is JsonValue value && value.GetValueKind() == JsonValueKind.Number)
        {
            return float.Parse(value.ToJsonString(), NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        return 0f;
    }
}
