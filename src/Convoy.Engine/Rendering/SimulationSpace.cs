namespace Convoy.Engine.Rendering;

/// <summary>Whether particles stay where they were born (World) or travel with the effect's object (Local).</summary>
public enum SimulationSpace
{
    World,
    Local,
}
