using Convoy.Engine;

namespace Convoy.Game;

/// <summary>Marks an object of the loading scene that lives on into the game scene.</summary>
#pragma warning disable CS8981 // the name is given, all in lower case
public sealed class preloader : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
#pragma warning restore CS8981
