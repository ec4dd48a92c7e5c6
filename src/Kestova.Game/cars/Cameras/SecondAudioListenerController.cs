using Kestova.Engine.Core;

namespace Kestova.Game.Cameras;

/// <summary>While enabled, the sound listener moves from the interface camera to this object's camera.</summary>
public sealed class SecondAudioListenerController : Behaviour
{
    /// <summary>Switches the listener on the interface camera: the UI manager's switch when one is loaded.</summary>
    public static Action<bool> EnableAudioListenerOnCam { get; set; } = static on =>
    {
        if (SceneObject.FindObjectOfType<UI.UisManager>(includeInactive: true) != null) UI.UisManager.EnableAudioListenerOnCam(on);
    };

    protected override void OnEnable() => EnableAudioListenerOnCam(false);

    protected override void OnDisable() => EnableAudioListenerOnCam(true);
}
