using Kestova.Engine.Core;

namespace Kestova.Game.Cameras;

/// <summary>While enabled, the sound listener moves from the interface camera to this object's camera.</summary>
public sealed class SecondAudioListenerController : Behaviour
{
    /// <summary>Switches the listener on the interface camera; the UI manager installs its own switch.</summary>
    public static Action<bool> EnableAudioListenerOnCam { get; set; } = static _ => { };

    protected override void OnEnable() => EnableAudioListenerOnCam(false);

    protected override void OnDisable() => EnableAudioListenerOnCam(true);
}
