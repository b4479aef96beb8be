using System.Numerics;

/// <summary>Where a level's spawner stands and what it spawns: the scene's values for one spawner.</summary>
public sealed record SpawnerPlan(
    string Name,
    Vector3 Position,
    Vector3 Dimension,
    Spawner.SpawnDirectionEnum Direction,
    float Parallax,
    float Scaling,
    string Folder,
    float CooldownFactor = 1f);
