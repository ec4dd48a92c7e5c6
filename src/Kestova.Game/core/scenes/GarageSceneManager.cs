using Kestova.Engine.Core;

namespace Kestova.Game.Scenes;

/// <summary>The garage scene's manager, on the object tagged "Garage": where the garage car stands.</summary>
public sealed class GarageSceneManager : AbstractSceneManager
{
    // Design data.
    internal SceneObject? _garageParent;
    internal Transform? _carHolder;
    internal List<SceneObject> _particles = new();

    /// <summary>The turntable point the garage car is placed under.</summary>
    public Transform? CarHolder => _carHolder;

    public SceneObject? GarageParent => _garageParent;

    /// <summary>Sets the scene's references (the scene builder does this before the object wakes).</summary>
    public void Configure(SceneObject garageParent, Transform carHolder)
    {
        _garageParent = garageParent;
        _carHolder = carHolder;
    }
}
