/// <summary>The record of a fish kind; the same fields as any item kind.</summary>
public class FishData : EntityData
{
}
