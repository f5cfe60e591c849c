/*
 * Tests how a message gets from the operator to a waiting player. Messages enter through the admin
 * call or the push command, and players read them by polling with the last id they have seen.
 * InitializeAsync boots a server for each test case, so ids and messages do not carry over.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using QuilloFarm.Server.Operator;

namespace QuilloFarm.Server.Tests;

/// <summary>Push topics: the operator's post (call and command) and the game's long poll of its topic.</summary>
public sealed class TopicTests : IAsyncLifetime
{
    TestServer _t = null!;

    public async Task InitializeAsync() => _t = await TestServer.StartAsync();
    public async Task DisposeAsync() => await _t.DisposeAsync();

    Task<HttpResponseMessage> Post(string topic, object body) => _t.Http.SendAsync(_t.Admin(HttpMethod.Post, "/admin/topics/" + topic, JsonContent.Create(body)));

    /// <summary>
    /// "jp" is not a topic, so it gives 404 even with a good message. An empty or blank message to
    /// a real topic gives 422.
    /// </summary>
    [Theory]
    [InlineData("jp", "hello", 404)]
    [InlineData("en", "", 422)]
    [InlineData("en", "   ", 422)]
    [InlineData("en", "ok", 200)]
    public async Task The_operator_posts_to_a_language_topic_only_with_a_message(string topic, string message, int status) =>
        Assert.Equal(status, (int)(await Post(topic, new { message })).StatusCode);

    [Fact]
    public async Task Posting_needs_the_admin_key_and_polling_needs_a_session()
    {
        Assert.Equal(HttpStatusCode.Unauthorized, (await _t.Http.PostAsJsonAsync("/admin/topics/en", new { message = "x" })).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _t.Http.GetAsync("/v1/push/topics/en?after=0")).StatusCode);
    }

    [Fact]
    public async Task A_poll_without_an_id_names_the_latest_and_a_waiting_poll_answers_with_the_next_message_of_its_topic_only()
    {
        var player = await _t.Player().SignInAsync("reader", "reader-pw-1");
        await Post("en", new { message = "old" });
        var first = await player.GetJsonAsync("/v1/push/topics/en");
        var last = (long)first["last"]!;
        Assert.Empty((JsonArray)first["messages"]!);

        var clock = Stopwatch.StartNew();
        // Not awaited, so the poll stays open while the test posts. It carries the latest id,
        // which keeps "old" out of its answer.
        var waiting = player.GetJsonAsync($"/v1/push/topics/en?after={last}&wait=10");
        await Task.Delay(400);
        Assert.False(waiting.IsCompleted);
        // A message to another topic must not end the poll, and the answer below must not include
        // it.
        await Post("kr", new { message = "다른 언어" });
        // The doubled backslash passes a literal backslash and "n", which the command turns into
        // the real line break expected below.
        Assert.Equal(0, AdminCli.Run(_t.CommandLine("push", "en", "Harvest festival\\nthis weekend"), TextWriter.Null, TextWriter.Null));
        var answer = await waiting;
        // The poll may wait 10 seconds, so an answer within 8 shows that the message ended it and
        // not the timeout.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(8));
        var messages = ((JsonArray)answer["messages"]!).Select(m => (string)m!["message"]!).ToList();
        Assert.Equal(["Harvest festival\nthis weekend"], messages);
        Assert.True((long)answer["last"]! > last);

        // nothing new: the poll is held for its wait and answers empty
        var quiet = await player.GetJsonAsync($"/v1/push/topics/en?after={(long)answer["last"]!}&wait=1");
        Assert.Empty((JsonArray)quiet["messages"]!);
        // The command reports an unknown topic through exit code 1, where the admin call answers
        // 404.
        Assert.Equal(1, AdminCli.Run(_t.CommandLine("push", "jp", "x"), TextWriter.Null, TextWriter.Null));
    }
}
