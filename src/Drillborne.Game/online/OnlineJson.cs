using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Drillborne.Game;

/// <summary>
/// The JSON the online scores speak: the sign-in body, records written and read, the identity service's
/// reply and the list of all records (read in the reply's own order). Strings are written with the standard
/// escapes only (a quote, a backslash and control characters), so the services get the text as typed.
/// Reading never throws: a reply that is not what was asked for reads as null.
/// </summary>
public static class OnlineJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>{"email":…,"password":…,"returnSecureToken":true}, with no blanks.</summary>
    public static string SignInBody(string email, string password)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteString("email", email);
            writer.WriteString("password", password);
            writer.WriteBoolean("returnSecureToken", true);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public static string Write(User user) => JsonSerializer.Serialize(user, Options);

    /// <summary>A record, or null when the reply is not one (no record there, or something else).</summary>
    public static User? ReadUser(string text) => Filled(ReadObject<User>(text));

    /// <summary>The identity service's reply, or null when it lacks the identifier or the token.</summary>
    public static SignResponse? ReadSignResponse(string text)
    {
        var reply = ReadObject<SignResponse>(text);
        return reply is { localId.Length: > 0, idToken.Length: > 0 } ? reply : null;
    }

    /// <summary>
    /// The records of a reply that maps keys to records, in the reply's order; members that are not records
    /// are left out. Null when the reply is not a JSON object or null (an empty database answers null).
    /// </summary>
    public static IReadOnlyList<User>? ReadAllUsers(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Null) return Array.Empty<User>();
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var users = new List<User>();
            foreach (var member in doc.RootElement.EnumerateObject())
                if (member.Value.ValueKind == JsonValueKind.Object && Filled(ReadObject<User>(member.Value)) is { } user) users.Add(user);
            return users;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A record whose texts are null in the reply reads them as empty.</summary>
    private static User? Filled(User? user)
    {
        if (user is null) return null;
        user.userName ??= "";
        user.localId ??= "";
        return user;
    }

    private static T? ReadObject<T>(string text) where T : class
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? ReadObject<T>(doc.RootElement) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static T? ReadObject<T>(JsonElement element) where T : class
    {
        try
        {
            return element.Deserialize<T>(Options);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
