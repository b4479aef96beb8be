/*
 * Start stores the resting angles and Update rebuilds the rotation from them plus a sine, so no
 * drift builds up.
 */
using System.Numerics;
using Nerimo.Platform;

/// <summary>Sways its object about z like seaweed in a current.</summary>
public class Sway : Component
{
    public float Amplitude = 8f;
    public float Speed = 0.6f;
    public float Phase;
    private Vector3 _baseEuler;

    protected override void Start() => _baseEuler = Transform.LocalEulerAngles;

    protected override void Update()
    {
        // Speed is in cycles per second and Phase in seconds: at Speed 0.25, a Phase of 1 shifts
        // the swing by a quarter cycle.
        float a = MathF.Sin((GameTime.Time + Phase) * Speed * MathF.PI * 2f) * Amplitude;
        Transform.LocalEulerAngles = new Vector3(_baseEuler.X, _baseEuler.Y, _baseEuler.Z + a);
    }
}
