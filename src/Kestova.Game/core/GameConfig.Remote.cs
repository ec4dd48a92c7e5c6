/*
 * Fills the economy in Instance.Server from a remote service in two stages, each reporting its end
 * through ServerDataStatus. CheckRemoteConfigStatus has to finish first, because it sets the
 * client and the usable flag that LoadRemoteSettings tests. LoadRemoteSettings then fetches, and
 * its continuation copies the keys over the values already held. Both continuations run on the
 * thread pool, so flag, status and economy are written off the calling thread. Failures are logged
 * and the status still advances, so code waiting on it is not left hanging.
 */
using Kestova.Engine.Core;
using Kestova.Game.Profile;

namespace Kestova.Game.Core;

/// <summary>The remote economy exchange: availability check, fetch and applying the keys.</summary>
public partial class GameConfig
{
    /// <summary>Given up because the service cannot be used.</summary>
    public const string NotSafeToUseMessage = "REMOTE_CFG: Ignoring server - not safe to use!";

    /// <summary>Cache age within which a fetch does not ask the server again.</summary>
    public static readonly TimeSpan RemoteCacheExpiration = TimeSpan.FromHours(1);

    /// <summary>
    /// Volatile because the check's continuation writes it on a pool thread while other threads may
    /// read it.
    /// </summary>
    private static volatile bool _remoteConfigIsSafeToUse;

    /// <summary>The remote configuration client in use.</summary>
    public static RemoteConfigClient? RemoteConfigApp { get; private set; }

    public static bool RemoteConfigIsSafeToUse
    {
        get => _remoteConfigIsSafeToUse;
        private set => _remoteConfigIsSafeToUse = value;
    }

    /// <summary>Finds out whether the service can be used; ends with the status <see cref="CfgServer.ServerDataStatusType.Checked"/>.</summary>
    public static void CheckRemoteConfigStatus()
    {
        var server = Instance.Server;
        try
        {
            RemoteConfigApp = RemoteConfigClient.DefaultInstance;
            // Cleared before the check starts, so a repeated check that fails cannot leave an
            // earlier true behind.
            RemoteConfigIsSafeToUse = false;
            var check = RemoteConfigApp.CheckDependenciesAsync().ContinueWith(
                task =>
                {
                    try
                    {
                        // Result rethrows a failed or cancelled check wrapped in an
                        // AggregateException; the flag then stays false, and GetBaseException digs
                        // out the real cause for the log.
                        RemoteConfigIsSafeToUse = task.Result;
                    }
                    catch (Exception e)
                    {
                        Log.Error($"REMOTE_CFG: availability check failed: {e.GetBaseException().Message}");
                    }

                    // Set after the flag, so whoever sees Checked also sees the settled answer.
                    server.ServerDataStatus = CfgServer.ServerDataStatusType.Checked;
                },
                TaskScheduler.Default);
            GameRuntime.CurrentOrNull?.Await(check);
        }
        catch (Exception e)
        {
            Log.Error($"REMOTE_CFG: availability check could not start: {e.Message}");
            // When the check throws at the start there is no continuation to report the end, so it
            // is done here.
            server.ServerDataStatus = CfgServer.ServerDataStatusType.Checked;
        }
    }

    /// <summary>Fetches and applies the remote economy; ends with the status <see cref="CfgServer.ServerDataStatusType.Loaded"/>.</summary>
    public static void LoadRemoteSettings()
    {
        var server = Instance.Server;
        // The local copy keeps the null test, the fetch and the activation on one client, even if
        // the property is replaced meanwhile.
        var app = RemoteConfigApp;
        if (!RemoteConfigIsSafeToUse || app is null)
        {
            Log.Warning(NotSafeToUseMessage);
            server.ServerDataStatus = CfgServer.ServerDataStatusType.Loaded;
            return;
        }

        try
        {
            var fetch = app.FetchAsync(RemoteCacheExpiration).ContinueWith(
                task =>
                {
                    try
                    {
                        // A failed fetch only warns and the values are still applied. A cancelled
                        // task has a null Exception, so it passes without a warning.
                        if (task.Exception is { } failure)
                        {
                            Log.Warning($"REMOTE_CFG: fetch failed, using what the client holds: {failure.GetBaseException().Message}");
                        }

                        ApplyRemoteValues(app, server);
                    }
                    catch (Exception e)
                    {
                        Log.Error($"REMOTE_CFG: applying the remote values failed: {e.Message}");
                    }
                    finally
                    {
                        server.ServerDataStatus = CfgServer.ServerDataStatusType.Loaded;
                    }
                },
                TaskScheduler.Default);
            GameRuntime.CurrentOrNull?.Await(fetch);
        }
        catch (Exception e)
        {
            Log.Error($"REMOTE_CFG: fetch could not start: {e.Message}");
            server.ServerDataStatus = CfgServer.ServerDataStatusType.Loaded;
        }
    }

    /// <summary>Overwrites <paramref name="value"/> with the remote integer under <paramref name="key"/> when it parses.</summary>
    public static void SetRemoteInt(ref int value, string key)
    {
        try
        {
            // A missing client gives null, which does not parse, so the current value stays. "-5"
            // is accepted; "1,000", " 5" and "3000000000" (beyond int) are refused.
            if (int.TryParse(RemoteConfigApp?.GetValue(key), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var parsed))
            {
                value = parsed;
            }
        }
        catch (Exception e)
        {
            Log.Error($"REMOTE_CFG: SetRemoteInt({key}) failed: {e.Message}");
        }
    }

    private static void ApplyRemoteValues(RemoteConfigClient app, CfgServer server)
    {
        app.ActivateFetched();
        // Unlike the integers below, this text is assigned without a parse check. An exception
        // here ends the method before any integer is read, and LoadRemoteSettings logs it.
        server.Version.GameVersion = app.GetValue("v_free");
        // Passed by ref, so the targets must be fields, not properties. IsNewVersionAvailable
        // compares this one: build 41 against a remote 42 gives true.
        SetRemoteInt(ref server.Version.GameBundleCode, "v_freeId");
        SetRemoteInt(ref server.Ads.FreeCashAmount, "a_fca");
        SetRemoteInt(ref server.Ads.FreeGoldAmount, "a_fga");
        SetRemoteInt(ref server.Ads.FullscreenMinRun, "a_fmr");
        // UpdateProfile adds this to the parked count only while NextFullscreenAd is 0, so a point
        // already seeded does not move.
        SetRemoteInt(ref server.Ads.FullscreenFrequency, "a_ff");
        SetRemoteInt(ref server.Ads.TimeAttackGoldAmount, "a_taga");
        SetRemoteInt(ref server.Ads.TimeAttackFuelAmount, "a_tafa");
        SetRemoteInt(ref server.Fuel.FuelRefreshSeconds, "f_frs");
        SetRemoteInt(ref server.Fuel.FuelCur2Cost, "f_fgc");
        SetRemoteInt(ref server.Fuel.TimeAttackFuelCost, "f_tafc");
        SetRemoteInt(ref server.Fuel.FreeRefuelAmount, "f_fra");
        SetRemoteInt(ref server.Game.TimeAttackPayNGoCur2Cost, "g_tapgc");
        SetRemoteInt(ref server.Game.LevelUpRewardCur2, "g_lurg");
    }

    /// <summary>The new-version rule: the remote configuration announces a newer build than this one.</summary>
    public bool IsNewVersionAvailable() => Static.GameBundleCode < Server.Version.GameBundleCode;
}
