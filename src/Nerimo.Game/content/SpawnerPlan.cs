using System.Numerics;

/// <summary>
/// Where a level's spawner stands and what it spawns: the scene's values for one spawner. A spawner
/// with a phase sits in a group of the level that switches on late in the match.
/// </summary>
public sealed record SpawnerPlan(
    string Name,
    Vector3 Position,
    Vector3 Dimension,
    Spawner.SpawnDirectionEnum Direction,
    float Parallax,
    float Scaling,
    string Folder,
    float CooldownFactor = 1f,
    int MaxAlive = 0,
    string? Phase = null);
