using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Raylib;

/// <summary>Finds the view to draw from: the scene's main camera, or a fixed overview when it has none.</summary>
internal static class CameraLookup
{
    private static readonly Vector3 FallbackPosition = new(0f, 9f, 18f);

    public static CameraView Resolve(World world, RenderSettings settings, float alpha)
    {
        var main = MainCamera.Find(world);
        if (main is null)
        {
            return new CameraView(FallbackPosition, -FallbackPosition, Vector3.UnitY, settings.FallbackFieldOfView, 0.1f, 500f);
        }

        var m = main.Transform.GetRenderMatrix(alpha);
        return CameraView.FromMatrix(m, main.FieldOfView, main.Near, main.Far);
    }
}
