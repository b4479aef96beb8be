using System.Text.Json.Serialization;
using Nerimo.Platform;

/// <summary>One kind of floating item: its template, how it is spawned, its points and its drift.</summary>
public class EntityData
{
    public enum SpawnBehaviourEnum
    {
        Cooldown = 0,
        ExactNumber = 1,
    }

    /// <summary>Per-spawn values a spawner hands to the entity it creates.</summary>
    public class SpawnDefinition
    {
        public float ParallaxFactor = 1f;
        public float Scaling = 1f;
        public int PrimaryPoints;
        public int SecondaryPoints;
        public int TertiaryPoints;
    }

    public string Id = "";

    /// <summary>Name of the registered entity template.</summary>
    public string Template = "";

    /// <summary>Name of the registered hit-effect template; empty for none.</summary>
    public string DestroyedEffect = "";
    public SpawnBehaviourEnum SpawnBehaviour = SpawnBehaviourEnum.Cooldown;
    public float MinSpawnCooldown;
    public float MaxSpawnCooldown;
    public int ExactNumber = 10;
    public int PrimaryPoints;
    public int SecondaryPoints;
    public int TertiaryPoints;
    public float MinVelocity = 1f;
    public float MaxVelocity = 1.5f;
    public float VerticalSineTranslationFactor;
    public float HorizontalSineTranslationFactor;
    public float RotationSpeed;
    public string AudioGroupHit = "";

    /// <summary>A fresh uniform draw between the two cooldown ends at every read.</summary>
    [JsonIgnore]
    public float RandomSpawnCooldown => MinSpawnCooldown + GameRandom.Value * (MaxSpawnCooldown - MinSpawnCooldown);

    [JsonIgnore]
    public Template? TemplateObject => Templates.Get(Template);

    [JsonIgnore]
    public Template? DestroyedEffectObject => string.IsNullOrEmpty(DestroyedEffect) ? null : Templates.Get(DestroyedEffect);

    /// <summary>Where the record was loaded from, for error lines.</summary>
    [JsonIgnore]
    public string SourceName = "";
}
