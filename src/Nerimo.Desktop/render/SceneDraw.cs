using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Nerimo.Desktop;

/// <summary>
/// One mesh draw of the scene as the renderer sees it: which of its meshes (<see cref="RaylibRenderer.MeshCount"/>),
/// the colour and emission, and the model matrix in Raylib's layout, ready for <c>DrawMesh</c>.
/// </summary>
public readonly record struct SceneDraw(int Mesh, RlColor Color, float Emission, Matrix4x4 Matrix, bool Transparent, bool Mirrored);
