/// <summary>A fish: placed by its spawner and then stays where it is until it is tapped or cleared.</summary>
public class Fish : Entity
{
    public FishData? FishData => EntityData as FishData;

    protected override void Start() { }

    protected override void Update() { }
}
