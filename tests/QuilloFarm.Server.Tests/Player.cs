/*
 * Plays one client over an HttpClient that several players may share, keeping the sign-in token
 * per player rather than on the client. SignInAsync, or a Token set by hand, has to come before
 * calls that need an account, and SubmitAsync also needs InDate to name a row. SendAsync hands
 * back the raw response so that tests can assert refusals, while GetJsonAsync and InsertRowAsync
 * fail the test on an unexpected status.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuilloFarm.Server.Tests;

/// <summary>One game client's calls, the way the game's online layer makes them.</summary>
public sealed class Player(HttpClient http)
{
    // Column names go out exactly as written ("Exp", "Score_1"), not camel-cased.
    static readonly JsonSerializerOptions AsWritten = new();

    /// <summary>
    /// While this is empty, SendAsync leaves out the Authorization header.
    /// </summary>
    public string Token { get; set; } = "";
    public string GamerInDate { get; private set; } = "";
    /// <summary>
    /// The row that SubmitAsync writes to. InsertRowAsync fills it, and a test may set it to aim at
    /// another player's row.
    /// </summary>
    public string InDate { get; set; } = "";

    /// <summary>Logs in, signing up on "401" as the game does.</summary>
    public async Task<Player> SignInAsync(string id, string? pw = null)
    {
        var login = await http.PostAsJsonAsync("/v1/auth/login", new { id, pw = pw ?? id, note = "커스텀 로그인" });
        // Only 401 leads to a sign-up. Any other refusal falls through to the assertion, which
        // reports its status and body.
        if (login.StatusCode == HttpStatusCode.Unauthorized)
            login = await http.PostAsJsonAsync("/v1/auth/signup", new { id, pw = pw ?? id });
        Assert.True(login.IsSuccessStatusCode, $"sign-in of {id}: {(int)login.StatusCode} {await login.Content.ReadAsStringAsync()}");
        var body = await login.Content.ReadFromJsonAsync<JsonObject>();
        Token = (string)body!["token"]!;
        GamerInDate = (string)body["gamerInDate"]!;
        return this;
    }

    /// <summary>
    /// A string body goes out untouched as JSON text, which lets a test send malformed JSON. Any
    /// other object is serialized with its names kept, and null sends no content.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, object? body = null)
    {
        var m = new HttpRequestMessage(method, path);
        if (Token.Length > 0) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        if (body is string raw) m.Content = new StringContent(raw, Encoding.UTF8, "application/json");
        else if (body is not null) m.Content = JsonContent.Create(body, options: AsWritten);
        return await http.SendAsync(m);
    }

    public async Task<JsonObject> GetJsonAsync(string path)
    {
        var r = await SendAsync(HttpMethod.Get, path);
        Assert.True(r.IsSuccessStatusCode, $"GET {path}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
        return (await r.Content.ReadFromJsonAsync<JsonObject>())!;
    }

    public Task<HttpResponseMessage> InsertAsync(object values) => SendAsync(HttpMethod.Post, "/v1/tables/KG_Data/rows", new { values });

    /// <summary>
    /// Requires 201 and remembers the new row's inDate, so a following SubmitAsync goes to that
    /// row.
    /// </summary>
    public async Task<string> InsertRowAsync(object values)
    {
        var r = await InsertAsync(values);
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        InDate = (string)(await r.Content.ReadFromJsonAsync<JsonObject>())!["inDate"]!;
        return InDate;
    }

    /// <summary>
    /// The inDate becomes one path segment, so it is escaped to keep its characters from being read
    /// as part of the URL's structure.
    /// </summary>
    public Task<HttpResponseMessage> UpdateAsync(string inDate, object values) =>
        SendAsync(HttpMethod.Put, "/v1/tables/KG_Data/rows/" + Uri.EscapeDataString(inDate), new { values });

    public async Task<JsonArray> RowsAsync() => (JsonArray)(await GetJsonAsync("/v1/tables/KG_Data/rows"))["rows"]!;

    /// <summary>
    /// Keeps the order of the server's list. Tests rely on it by pairing position 0 with Score_1
    /// and position 1 with Score_2.
    /// </summary>
    public async Task<string[]> RankingUuidsAsync()
    {
        var rows = (JsonArray)(await GetJsonAsync("/v1/rankings"))["rows"]!;
        return rows.Select(r => (string)r!["uuid"]!["S"]!).ToArray();
    }

    /// <summary>
    /// The column name is built at run time, hence a dictionary: number 2 with score 1200 sends
    /// Score_2 = 1200 beside RankInfo. Nothing here checks that the number belongs to the uuid, so
    /// the caller must pair them.
    /// </summary>
    public Task<HttpResponseMessage> SubmitAsync(string uuid, int number, long score, string rankInfo) =>
        SendAsync(HttpMethod.Put, "/v1/rankings/score?uuid=" + Uri.EscapeDataString(uuid), new
        {
            table = "KG_Data",
            inDate = InDate,
            values = new Dictionary<string, object> { [$"Score_{number}"] = score, ["RankInfo"] = rankInfo },
        });

    /// <summary>The whole seconds of the answer's "Retry-After".</summary>
    public static int RetryAfter(HttpResponseMessage r) => (int)r.Headers.RetryAfter!.Delta!.Value.TotalSeconds;

    /// <summary>
    /// Parses the body without looking at the status, as it is meant for refused requests.
    /// </summary>
    public static async Task<JsonObject> ErrorOf(HttpResponseMessage r) =>
        JsonSerializer.Deserialize<JsonObject>(await r.Content.ReadAsStringAsync())!;
}
