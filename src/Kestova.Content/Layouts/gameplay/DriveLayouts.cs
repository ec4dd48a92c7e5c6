/*
 * Builds the free ride, test drive and pause interfaces, with one static method per window. Each
 * method makes a full-screen holder under the given root, adds the window component to it and
 * returns that component. The start cards and the pause window also get a slide from the bottom, a
 * titled frame and buttons, which are stored in the component's fields, so the component has to be
 * added first. The two play windows are bare holders with no children. Nothing is cached, so a
 * second call builds a second window.
 */
using System.Numerics;
using Kestova.Engine.Core;
using Kestova.Game.CrossPlatformInput;
using Kestova.Game.Interface;
using static Kestova.Content.Layouts.Gameplay.RunLook;

namespace Kestova.Content.Layouts.Gameplay;

/// <summary>The Free Ride and Test Drive cards and driving states, and the pause window.</summary>
internal static class DriveLayouts
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static FreeRideStartWindow BuildFreeRide(Transform root)
    {
        var holder = Holder(root, "FreeRideStartWindow");
        var window = holder.AddComponent<FreeRideStartWindow>();
        // SlideFromBottom writes into the data object the new component already holds, so it
        // throws if the component has not created one.
        SlideFromBottom(window._smoothMoveData);
        var frame = Frame(holder.Transform, "Frame", new Vector2(900f, 480f), "game_free_ride", out _);
        Translate(Text(frame.Transform, "Message", Centre, new Vector2(800f, 80f), new Vector2(0f, 30f), Body + 8f, color: TextSecondary), "fr_message");
        window._garageButton = Button(frame.Transform, "GarageButton", new Vector2(0.5f, 0f), new Vector2(320f, 96f), new Vector2(-190f, 48f), "ta_garage");
        // Passing an action makes Button attach a KeyHint for it; the garage button passes none
        // and gets no hint.
        window._startButton = Button(frame.Transform, "StartButton", new Vector2(0.5f, 0f), new Vector2(340f, 96f), new Vector2(190f, 48f), "fr_start", ButtonKind.Primary, InputActionType.MenuConfirm);

        return window;
    }

    public static FreeRidePlayWindow BuildFreeRidePlay(Transform root)
    {
        var play = Holder(root, "FreeRidePlayWindow");
        var window = play.AddComponent<FreeRidePlayWindow>();
        return window;
    }

    public static TestDriveStartWindow BuildTestDrive(Transform root)
    {
        var holder = Holder(root, "TestDriveStartWindow");
        var window = holder.AddComponent<TestDriveStartWindow>();
        SlideFromBottom(window._smoothMoveData);
        var frame = Frame(holder.Transform, "Frame", new Vector2(900f, 420f), "test_drive_title", out _);
        Translate(Text(frame.Transform, "Message", Centre, new Vector2(800f, 80f), new Vector2(0f, 20f), Body + 8f, color: TextSecondary), "fr_message");
        window._startButton = Button(frame.Transform, "StartButton", new Vector2(0.5f, 0f), new Vector2(360f, 96f), new Vector2(0f, 48f), "fr_start", ButtonKind.Primary, InputActionType.MenuConfirm);

        return window;
    }

    public static TestDrivePlayWindow BuildTestDrivePlay(Transform root)
    {
        var play = Holder(root, "TestDrivePlayWindow");
        var window = play.AddComponent<TestDrivePlayWindow>();
        return window;
    }

    public static PauseWindow BuildPause(Transform root)
    {
        var holder = Holder(root, "PauseWindow");
        var window = holder.AddComponent<PauseWindow>();
        SlideFromBottom(window._smoothMoveData);
        var frame = Frame(holder.Transform, "Frame", new Vector2(720f, 700f), "pause_title", out _);
        var t = frame.Transform;

        // Resume and Restart carry key hints above them: each button stacked over one leaves room for its hint.
        const float resumeY = 134f, restartY = resumeY - 52f - HintRoom - 48f;
        // restartY works out as 134 - 52 - 52 - 48 = -18: half of this button's 104, the hint
        // room, then half of Restart's 96. Resume ends at 82 and Restart starts at 30, which
        // leaves exactly the 52 the hint needs.
        window._resume = Button(t, "ResumeButton", Centre, new Vector2(520f, 104f), new Vector2(0f, resumeY), "pause_resume", ButtonKind.Primary, InputActionType.MenuConfirm);
        window._restart = Button(t, "RestartButton", Centre, new Vector2(520f, 96f), new Vector2(0f, restartY), "pause_restart", ButtonKind.Secondary, InputActionType.Restart);
        // Settings and Garage carry no hint, so a step of 116 is enough: 96 of button and a gap of
        // 20.
        window._settings = Button(t, "SettingsButton", Centre, new Vector2(520f, 96f), new Vector2(0f, restartY - 116f), "mm_settings_title");
        window._garage = Button(t, "GarageButton", Centre, new Vector2(520f, 96f), new Vector2(0f, restartY - 232f), "pause_garage");
        return window;
    }
}
