using Kestova.Engine.Core;
using Kestova.Game.Core;
using Kestova.Game.GameProgress;

namespace Kestova.Game.Services;

/// <summary>Arguments of an event that reports success or failure.</summary>
public sealed class BoolEventArgs(bool value) : EventArgs
{
    public bool Value { get; } = value;
}

/// <summary>
/// Signs the player in to the game-services platform and out again, remembers in the profile
/// whether the player wants to be signed in, posts the total score, opens the platform's
/// achievement and leaderboard screens, and after a sign-in hands the platform's achievements
/// to the achievement manager.
/// </summary>
public sealed class SocialManager : Behaviour
{
    /// <summary>The platform identifier of the score leaderboard.</summary>
    public static string DefaultLeaderboards = "lb_total_score";

    // Design data: the plug-in's own debug logging.
    internal bool _debugMode;

    /// <summary>A sign-in attempt or a sign-out has ended.</summary>
    public static event EventHandler? AuthenticationFinished
    {
        add => Links.AuthenticationFinished += value;
        remove => Links.AuthenticationFinished -= value;
    }

    /// <summary>Declared for a second social network; never raised.</summary>
    public static event EventHandler<BoolEventArgs>? FacebookInitializationFinished
    {
        add { }
        remove { }
    }

    /// <summary>Declared for a second social network; never raised.</summary>
    public static event EventHandler<BoolEventArgs>? FacebookLoginFinished
    {
        add { }
        remove { }
    }

    public static SocialManager? Instance { get; private set; }

    /// <summary>The platform: the local game services unless a test or another build puts its own here first.</summary>
    public static IGameServicesPlatform Platform
    {
        get => Links.Platform ??= new LocalGameServices();
        set => Links.Platform = value;
    }

    public bool Authenticating { get; set; }

    public bool Authenticated => Links.Platform?.Authenticated == true;

    public bool FacebookInitializing => false;

    public bool FacebookIsInitialized => false;

    public bool FacebookIsLoggedIn => false;

    private static SocialLinks Links => LinkRegistry.Current.Get<SocialLinks>();

    public void SignIn()
    {
        if (Authenticated || Authenticating)
        {
            Log.Warning("Ignoring repeated call to Authenticate().");
            return;
        }

        var platform = Platform;
        try
        {
            platform.SetDebugLog(_debugMode);
            platform.InitializeAndActivate();
            Authenticating = true;
            platform.Authenticate(OnAuthenticated);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Authenticating = false;
            Log.Warning("Sign-in to the game services failed: " + e.Message);
            FinishAuthentication(false);
        }
    }

    public void SignOut()
    {
        try
        {
            Links.Platform?.SignOut();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Signing out of the game services failed: " + e.Message);
        }

        GameServices.Current = SignedOutGameServices.Instance;
        GameConfig.Instance.Profile.Settings.Social.SignedIn = false;
        Links.AuthenticationFinished?.Invoke(this, EventArgs.Empty);
    }

    public void ShowAchievementsUi() => WhenSignedIn(() => Platform.ShowAchievementsUi());

    public void ShowLeaderboardsUi() => WhenSignedIn(() => Platform.ShowLeaderboardUi());

    /// <summary>Posts the score without waiting for an answer; nothing while signed out.</summary>
    public void ReportLeaderboards(int score)
    {
        if (Authenticated)
        {
            GameServices.ReportLeaderboards(score);
        }
    }

    public void FacebookInitialize()
    {
    }

    public void FacebookLogin()
    {
    }

    public void FacebookLogout()
    {
    }

    public void FacebookInvite()
    {
    }

    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        try
        {
            Links.Platform?.Update();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("The game services failed to answer: " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void OnAuthenticated(bool success)
    {
        Authenticating = false;
        if (success)
        {
            var platform = Platform;
            GameServices.Current = platform;
            platform.SetDefaultLeaderboard(DefaultLeaderboards);
            platform.LoadAchievements(AchievementsManager.LoadAchievementsCallback);
            Log.Dev("Login successful!");
        }
        else
        {
            Log.Warning("Sign-in to the game services failed.");
        }

        FinishAuthentication(success);
    }

    private void FinishAuthentication(bool success)
    {
        GameConfig.Instance.Profile.Settings.Social.SignedIn = success;
        Links.AuthenticationFinished?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Runs <paramref name="open"/> now when signed in, else signs in first and runs it if that succeeds.</summary>
    private void WhenSignedIn(Action open)
    {
        if (Authenticated)
        {
            open();
            return;
        }

        void Once(object? sender, EventArgs e)
        {
            AuthenticationFinished -= Once;
            if (Authenticated)
            {
                open();
            }
        }

        AuthenticationFinished += Once;
        SignIn();
    }

    private sealed class SocialLinks
    {
        public IGameServicesPlatform? Platform { get; set; }

        public EventHandler? AuthenticationFinished { get; set; }
    }
}
