using Kestova.Engine.Core;

namespace Kestova.Engine.Audio;

/// <summary>The ears of the scene, on a camera. The game keeps one enabled at a time.</summary>
public sealed class AudioListener : Behaviour
{
}
