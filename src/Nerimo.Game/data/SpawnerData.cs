/// <summary>A configuration record type for spawners; it has no fields and nothing reads it.</summary>
public class SpawnerData
{
}
