/*
 * Follows the session token that a device keeps in its secure store under "Resume" from one start
 * to the next. Resuming spends the token and stores a new one; a refused token makes the same
 * start fall back to the password. Tests start several runs on one device to play restarts, and
 * tell the two ways of signing in apart by counting log messages. The proxy is used where a test
 * must see the order of requests, or drop or delay an answer.
 */
using System.Net.Http.Json;
using QuilloFarm.Game.Online;

namespace QuilloFarm.Game.Tests.Online;

/// <summary>A returning device signs in with its stored session, and no start-up step holds up a frame.</summary>
public sealed class ResumeStartTests : IAsyncLifetime
{
    /// <summary>
    /// LogCount compares whole messages, so this text and the next must match the game's log
    /// exactly.
    /// </summary>
    private const string Resumed = "저장된 세션으로 로그인했습니다";
    private const string Refused = "The stored session was refused; signing in with the password.";

    private BackendServer _server = null!;
    private FaultProxy _proxy = null!;
    private readonly TestDevice _device = new();

    public async Task InitializeAsync()
    {
        _server = await BackendServer.StartAsync();
        _proxy = await FaultProxy.StartAsync(_server.Url);
    }

    public async Task DisposeAsync()
    {
        await _proxy.DisposeAsync();
        await _server.DisposeAsync();
        _device.Dispose();
    }

    /// <summary>
    /// A password sign-in ends in either a login, whose message carries the device id, or a
    /// sign-up, so both are added.
    /// </summary>
    private int PasswordLogins(GameRun run) => run.LogCount("로그인에 성공했습니다, ID : " + _device.DeviceId) + run.LogCount("회원가입에 성공했습니다");

    private static void AssertNotLogged(GameRun run, params string?[] secrets)
    {
        foreach (var secret in secrets)
        {
            // An empty text is contained in every message and a null cannot be searched for, so a
            // missing token fails here with a clear cause.
            Assert.False(string.IsNullOrEmpty(secret));
            Assert.DoesNotContain(run.Fakes.Log.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_returning_device_resumes_without_its_password_and_uses_it_again_once_the_session_is_refused()
    {
        string first;
        using (var run = GameRun.Loaded(_device, _server.Url))
        {
            Assert.Equal(1, PasswordLogins(run));
            // Kept to compare with the token after the next start, and to replay it once it is
            // spent.
            first = _device.SecureStore.Get("Resume")!;
            AssertNotLogged(run, first);
        }

        string second;
        using (var again = GameRun.Loaded(_device, _server.Url))
        {
            Assert.Equal(1, again.LogCount(Resumed));
            Assert.Equal(0, PasswordLogins(again));
            Assert.Equal(LoginType.Guest, again.Backend.loginType);
            second = _device.SecureStore.Get("Resume")!;
            // Resuming replaced the token, so the first one is now spent.
            Assert.NotEqual(first, second);
            Assert.True(again.Backend.client!.IsSignedIn);
            AssertNotLogged(again, first, second);
        }

        // A copy of the spent token turns up: the server ends the family, and the device signs in with its password.
        using (var http = new HttpClient { BaseAddress = new Uri(_server.Url) })
            Assert.Equal(401, (int)(await http.PostAsJsonAsync("/v1/auth/resume", new { resume = first })).StatusCode);
        using (var third = GameRun.Loaded(_device, _server.Url))
        {
            // The refusal and the password sign-in happen in one start, with no fatal popup, and
            // leave a new token behind.
            Assert.Equal(1, third.LogCount(Refused));
            Assert.Equal(1, PasswordLogins(third));
            Assert.Empty(third.Game.fatal);
            Assert.NotEqual(second, _device.SecureStore.Get("Resume"));

            // Logging out forgets it; the next start signs in with the password.
            third.Settle();
            third.Backend.Logout();
            third.Settle();
            Assert.Null(_device.SecureStore.Get("Resume"));
        }
        using (var fourth = GameRun.Loaded(_device, _server.Url))
        {
            // With no token stored there is nothing to resume or refuse, so neither message
            // appears.
            Assert.Equal(0, fourth.LogCount(Resumed) + fourth.LogCount(Refused));
            Assert.Equal(1, PasswordLogins(fourth));
        }
    }

    [Theory]
    [InlineData("goes on")]
    [InlineData("maintenance")]
    [InlineData("update to install")]
    [InlineData("initialisation refused")]
    public async Task The_stored_session_goes_out_once_the_first_answers_let_the_start_go_on_without_waiting_for_a_frame(string start)
    {
        // This run only leaves an account and a token on the device for the start under test.
        using (GameRun.Loaded(_device, _server.Url)) { }
        // "goes on" has no case because it needs no preparation.
        switch (start)
        {
            case "maintenance":
                await _server.SetStatusAsync(2);
                break;
            case "update to install":
                // A newer version stops the start only with type "2"; type "1" lets it go on.
                await _server.SetVersionAsync("99.0.0", "2");
                break;
            case "initialisation refused":
                _proxy.Target = (_, p) => p == "/v1/client/init";
                _proxy.Plan(Fault.Drop);
                break;
        }
        var goesOn = start == "goes on";

        using (var run = GameRun.Start(_device, _proxy.Url))
        {
            // one frame sends the first three calls; no frame runs while their answers come in
            run.Frames(1);
            var client = run.Backend.client!;
            // The wait is timed in real time since no frame runs. Answered calls leave InFlight
            // but stay in Pending until a frame hands them over, so a finished start shows 0 in
            // flight with 3 or 4 pending.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // the session goes out (one more call) before the last of the three answers can be handed over
            bool Settled() => client.InFlight == 0 && client.Pending == (goesOn ? 4 : 3);
            while (!Settled() && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(5);
            Assert.True(Settled(), $"{client.InFlight} in flight, {client.Pending} pending");
            // Copied once, so the position checks below all read the same list.
            var passed = _proxy.Passed.ToList();
            Assert.Equal(goesOn, passed.Contains("POST /v1/auth/resume"));
            if (goesOn)
            {
                // IndexOf gives -1 for a missing request, which the lower bound of 0 rejects; each
                // of the three must be present and come before the resume.
                Assert.All(new[] { "POST /v1/client/init", "GET /v1/app/version", "GET /v1/app/status" },
                    first => Assert.InRange(passed.IndexOf(first), 0, passed.IndexOf("POST /v1/auth/resume")));
                run.RunUntil(() => run.Game.loadDataCompleteCount > 0 || run.Game.fatal.Count > 0, "the data load");
                Assert.Empty(run.Game.fatal);
                Assert.Equal(1, run.LogCount(Resumed));
                Assert.Equal(0, PasswordLogins(run));
            }
            else run.Frames(10).Settle();
        }

        // a start that stopped spent no session: the next one resumes with it
        await _server.SetStatusAsync(0);
        // Type "1" lets the start pass although 99.0.0 is newer, undoing the update case. The next
        // run goes straight to the server, past the proxy.
        await _server.SetVersionAsync("99.0.0", "1");
        using var next = GameRun.Loaded(_device, _server.Url);
        Assert.Equal(1, next.LogCount(Resumed));
        Assert.Equal(0, PasswordLogins(next));
    }

    [Fact]
    public async Task A_suspended_returning_player_gets_the_suspension_message_from_the_stored_session()
    {
        using (GameRun.Loaded(_device, _server.Url)) { }
        // A guest's account is found by its device id.
        await _server.SuspendAsync(_device.DeviceId);

        using var run = GameRun.Start(_device, _server.Url);
        run.RunUntil(() => run.Game.fatal.Count > 0, "the suspension message").Settle();

        // A suspension must not count as a refused token, or the start would go on to try the
        // password.
        Assert.Equal(0, PasswordLogins(run) + run.LogCount(Refused));
        Assert.Equal(FatalTexts.Get(FatalMessage.BlockUser, run.Platform.Device.SystemLanguage), Assert.Single(run.Game.fatal).Text);
    }

    [Fact]
    public void Frames_keep_running_while_a_sign_in_waits_for_its_answer()
    {
        // Three seconds is well under the run's default timeout of 10 s, so the answer is late but
        // not lost.
        _proxy.SlowFor = TimeSpan.FromSeconds(3);
        _proxy.Target = (m, p) => p is "/v1/auth/login" or "/v1/auth/signup";
        // Two faults are planned because the target matches both login and sign-up.
        _proxy.Plan(Fault.Slow, Fault.Slow);

        using var run = GameRun.Start(_device, _proxy.Url);
        // One fault used up means the proxy has received the sign-in and is holding its answer.
        run.RunUntil(() => _proxy.FaultsLeft < 2, "the sign-in to go out");
        // A frame that waited for the answer would not come back before it arrived, seconds later.
        run.Frames(30);
        Assert.True(run.Backend.client!.InFlight > 0, "the sign-in was answered within 30 frames: a frame waited for it");
        Assert.Equal(0, run.Game.loadDataCompleteCount);

        // The same run must still finish loading once the delayed answers arrive.
        run.RunUntil(() => run.Game.loadDataCompleteCount > 0, "the data load");
        Assert.Empty(run.Game.fatal);
    }
}
