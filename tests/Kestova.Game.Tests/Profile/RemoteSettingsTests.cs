/*
 * Checks how remote settings reach the game's CfgServer object, using real HTTP over loopback. A
 * test creates a TestGame, usually starts a ConfigServer with a chosen answer, makes it the source
 * through UseServer, then calls Exchange to run the check and the fetch. Assertions look at
 * game.Hub.Server, the log and the server's request count. The client is a static, so UseServer
 * has to run before Exchange, and a test that wants fresh fields has to replace game.Hub.Server
 * before it too.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Kestova.Engine.Platform;
using Kestova.Game.Core;
using Kestova.Game.Profile;

namespace Kestova.Game.Tests.Profile;

public class RemoteSettingsTests
{
    /// <summary>A tiny HTTP server on 127.0.0.1 that answers every GET with what the test says.</summary>
    private sealed class ConfigServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the operating system pick a free port, so two servers cannot collide; Url
        /// reads the real number back from the listener.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private int _requests;

        public ConfigServer()
        {
            _listener.Start();
            _ = Task.Run(ServeAsync);
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config";

        public int Status { get; set; } = 200;

        /// <summary>
        /// Status and Body are read when an answer is written, after Delay, so a test can change
        /// them between two exchanges.
        /// </summary>
        public string Body { get; set; } = "{}";

        public TimeSpan Delay { get; set; }

        public int Requests => Volatile.Read(ref _requests);

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }

        private async Task ServeAsync()
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await _listener.AcceptTcpClientAsync(_stop.Token);
                }
                catch (Exception)
                {
                    return;
                }

                // Each connection gets its own task, so an answer held back by Delay does not
                // block the next accept.
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            var stream = client.GetStream();
                            var buffer = new byte[4096];
                            var request = new StringBuilder();
                            // A request can arrive in pieces, so reading goes on until the blank
                            // line that ends the headers; a GET has no body after it.
                            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                            {
                                var read = await stream.ReadAsync(buffer, _stop.Token);
                                if (read == 0)
                                {
                                    return;
                                }

                                request.Append(Encoding.ASCII.GetString(buffer, 0, read));
                            }

                            // Counted before the delay, so a request the client later abandons
                            // still shows in Requests.
                            Interlocked.Increment(ref _requests);
                            await Task.Delay(Delay, _stop.Token);
                            var body = Encoding.UTF8.GetBytes(Body);
                            // Content-Length has to be the UTF-8 byte count, not the string
                            // length, or non-ASCII bodies would be cut short.
                            var head = $"HTTP/1.1 {Status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                            await stream.WriteAsync(body, _stop.Token);
                        }
                        catch (Exception)
                        {
                            // The client gave up (a time-out test) or the server is stopping.
                        }
                    }
                });
            }
        }
    }

    /// <summary>
    /// Replaces the shared client with a new one over the same game folder. Calling it again within
    /// a test stands for a relaunch: nothing held in the old client object carries over.
    /// </summary>
    private static void UseServer(TestGame game, string url, double timeoutSeconds = 5)
        => RemoteConfigClient.DefaultInstance = new RemoteConfigClient(new RemoteConfigSettings { Url = url, TimeoutSeconds = timeoutSeconds }, game.Folder);

    /// <summary>Runs the exchange as the start-up does: check, wait, fetch, wait.</summary>
    private static void Exchange(TestGame game)
    {
        var server = game.Hub.Server;
        server.ServerDataStatus = CfgServer.ServerDataStatusType.Pending;
        GameConfig.CheckRemoteConfigStatus();
        // Check and fetch report through the same status field, so the fetch starts only after
        // Checked is seen. The 20 second cap lies well above the client's 5 second time-out, so a
        // hang fails with a message instead of blocking the run.
        Assert.True(SpinWait.SpinUntil(() => server.ServerDataStatus == CfgServer.ServerDataStatusType.Checked, TimeSpan.FromSeconds(20)), "the check never finished");
        GameConfig.LoadRemoteSettings();
        Assert.True(SpinWait.SpinUntil(() => server.ServerDataStatus == CfgServer.ServerDataStatusType.Loaded, TimeSpan.FromSeconds(20)), "the fetch never finished");
    }

    private static void AssertDefaults(CfgServer server)
    {
        // Status fields are left out because the exchange itself changes ServerDataStatus.
        // Comparing with a new CfgServer keeps the check valid when a default changes.
        var fresh = new CfgServer();
        Assert.Equal(ProfileDocumentTests.Fields(fresh).Where(f => !f.Key.Contains("Status", StringComparison.Ordinal)), ProfileDocumentTests.Fields(server).Where(f => !f.Key.Contains("Status", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithoutAServerTheGameRunsOnItsDefaults()
    {
        using var game = new TestGame();

        Exchange(game);

        // False here, where UseServer was not called, yet true in the failing-server test: the
        // flag does not tell whether a fetch succeeded.
        Assert.False(GameConfig.RemoteConfigIsSafeToUse);
        Assert.True(game.Logged(GameConfig.NotSafeToUseMessage));
        AssertDefaults(game.Hub.Server);
        Assert.False(game.Hub.IsNewVersionAvailable());
    }

    [Fact]
    public void RemoteValuesOverwriteTheirFieldsAndTheRestKeepsItsDefaults()
    {
        using var game = new TestGame();
        // a_ff is a JSON number while the others are strings, and both forms must be read; the key
        // unknown must not upset the rest.
        using var remote = new ConfigServer { Body = """{"f_frs":"300","a_fca":"2500","a_ff":7,"v_free":"1.4.0","v_freeId":"5","g_lurg":"-2","unknown":"9"}""" };
        UseServer(game, remote.Url);

        Exchange(game);

        var server = game.Hub.Server;
        Assert.Equal((300, 2500, 7, -2), (server.Fuel.FuelRefreshSeconds, server.Ads.FreeCashAmount, server.Ads.FullscreenFrequency, server.Game.LevelUpRewardCur2));
        Assert.Equal(("1.4.0", 5), (server.Version.GameVersion, server.Version.GameBundleCode));
        // None of these fields has a key in the answer, so they must still hold their defaults.
        Assert.Equal((5, 3, 25, 1000000, 12500, 1000), (server.Ads.FreeGoldAmount, server.Ads.FullscreenMinRun, server.Fuel.FuelCur2Cost, server.Iaps.Iap16, server.Iaps.Iap26, server.Game.TimeAttackCurrency1RewardPerNewLevel));
        Assert.True(game.Hub.IsNewVersionAvailable());

        // Spending fuel now starts a timer of the remote length.
        game.Hub.UpdateInventory(0, 0, 0, -1);
        Assert.Equal(Clock.Now.AddSeconds(300), game.Profile.Variables.AutoRefuelCooldown);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData("3000000000")]
    [InlineData("0x10")]
    public void ValuesThatAreNotWholeNumbersLeaveTheirFieldAlone(string value)
    {
        using var game = new TestGame();
        // The cases cover text, an empty value, a fraction, a number above int.MaxValue
        // (2147483647) and hexadecimal notation. The valid a_fga beside them must still arrive as
        // 8, so one bad value does not discard the whole answer.
        using var remote = new ConfigServer { Body = $$"""{"f_frs":"{{value}}","a_fga":"8"}""" };
        UseServer(game, remote.Url);

        Exchange(game);

        Assert.Equal(600, game.Hub.Server.Fuel.FuelRefreshSeconds);
        Assert.Equal(8, game.Hub.Server.Ads.FreeGoldAmount);
    }

    [Theory]
    [InlineData("1", false)]
    [InlineData("0", false)]
    [InlineData("2", true)]
    public void ANewerBundleCodeAsksForAnUpdate(string remoteCode, bool update)
    {
        using var game = new TestGame();
        using var remote = new ConfigServer { Body = $$"""{"v_freeId":"{{remoteCode}}"}""" };
        UseServer(game, remote.Url);
        // With a local code of 1, remote 1 and 0 ask for nothing and 2 does. v_free is absent, so
        // the code alone decides.
        Assert.Equal(1, game.Hub.Static.GameBundleCode);

        Exchange(game);

        Assert.Equal(update, game.Hub.IsNewVersionAvailable());
    }

    /// <summary>
    /// The columns are a label for failure messages, the HTTP status, the body and the delay in
    /// seconds. Two rows carry a valid f_frs, so applying a body despite the failure would break
    /// AssertDefaults.
    /// </summary>
    public static TheoryData<string, int, string, double> BrokenAnswers => new()
    {
        { "server error", 500, """{"f_frs":"300"}""", 0 },
        { "not found", 404, "", 0 },
        { "not JSON", 200, "<html>", 0 },
        { "not an object", 200, "[1,2]", 0 },
        { "too slow", 200, """{"f_frs":"300"}""", 3 },
    };

    [Theory]
    [MemberData(nameof(BrokenAnswers))]
    public void AFailingServerLeavesTheDefaultsAndTheStartGoesOn(string what, int status, string body, double delaySeconds)
    {
        using var game = new TestGame();
        using var remote = new ConfigServer { Status = status, Body = body, Delay = TimeSpan.FromSeconds(delaySeconds) };
        // The time-out is far below the slow row's 3 second delay, so that row fails by time
        // alone.
        UseServer(game, remote.Url, timeoutSeconds: 0.5);

        Exchange(game);

        Assert.True(GameConfig.RemoteConfigIsSafeToUse, what);
        AssertDefaults(game.Hub.Server);
        Assert.True(game.Logged("REMOTE_CFG: fetch failed"), what);
    }

    [Fact]
    public void AnswersAreCachedForAnHour()
    {
        using var game = new TestGame();
        using var remote = new ConfigServer { Body = """{"f_fgc":"30"}""" };
        UseServer(game, remote.Url);
        Exchange(game);
        Assert.Equal(1, remote.Requests);

        // The next launch within the hour reads the cache, even though the server changed.
        remote.Body = """{"f_fgc":"40"}""";
        Clock.Advance(TimeSpan.FromMinutes(59));
        // A new CfgServer drops the 30 from the first exchange; otherwise the assertion would pass
        // even if the cache were not read.
        game.Hub.Server = new CfgServer();
        UseServer(game, remote.Url);
        Exchange(game);
        Assert.Equal((1, 30), (remote.Requests, game.Hub.Server.Fuel.FuelCur2Cost));

        // Now 61 minutes after the first answer, so the cache has expired and a second request
        // brings 40.
        Clock.Advance(TimeSpan.FromMinutes(2));
        game.Hub.Server = new CfgServer();
        UseServer(game, remote.Url);
        Exchange(game);
        Assert.Equal((2, 40), (remote.Requests, game.Hub.Server.Fuel.FuelCur2Cost));

        // When the server then fails, the client still holds the last answer.
        remote.Status = 503;
        Clock.Advance(TimeSpan.FromHours(3));
        game.Hub.Server = new CfgServer();
        UseServer(game, remote.Url);
        Exchange(game);
        // The third request was made and got 503, and the expired 40 is used rather than the
        // default of 25.
        Assert.Equal((3, 40), (remote.Requests, game.Hub.Server.Fuel.FuelCur2Cost));
    }

    [Fact]
    public void ALocalFileServesWithoutAServer()
    {
        using var game = new TestGame();
        // The file name comes from default settings and the file lies in the game folder; its
        // values are applied although UseServer is not called.
        File.WriteAllText(Path.Combine(game.Folder, new RemoteConfigSettings().LocalFileName), """{"f_tafc":"2","f_fra":"6"}""");

        Exchange(game);

        Assert.Equal((2, 6), (game.Hub.Server.Fuel.TimeAttackFuelCost, game.Hub.Server.Fuel.FreeRefuelAmount));
        Assert.False(game.Logged(GameConfig.NotSafeToUseMessage));
    }

    [Fact]
    public void TheShippedSettingsNameNoServer()
        => Assert.Equal("", RemoteConfigSettings.LoadFromAssets().Url);
}
