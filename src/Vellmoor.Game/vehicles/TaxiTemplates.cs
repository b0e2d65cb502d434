using System.Numerics;
using Vellmoor.Engine.Core;
using Vellmoor.Engine.Physics;
using Vellmoor.Engine.Rendering;
using Vellmoor.Engine.UI;
using Vellmoor.Game.Characters;
using Vellmoor.Game.UI;

namespace Vellmoor.Game.Vehicles;

/// <summary>
/// The taxi job's templates: the countdown ring, the destination marker (a ring on the road, a beacon seen over the
/// roofs, the trigger the car stops in and the target of the screen-edge arrow) and the seated passenger figure.
/// </summary>
public static class TaxiTemplates
{
    /// <summary>The description beside the screen-edge arrow.</summary>
    public const string DestinationDescription = "乘客目的地";

    /// <summary>Half the side of the square the car must stop in, metres.</summary>
    public const float MarkerHalfSize = 3.5f;

    public const float BeaconHeight = 60f;

    /// <summary>The seat of the sitting pose is this far above the figure's origin.</summary>
    public const float SeatHeight = 0.45f;

    /// <summary>
    /// The car's passenger point marks the belt line; the seat cushion is this far below it, so the passenger's head
    /// stays under the roof of the lowest car.
    /// </summary>
    public const float SeatBelowPassengerPoint = 0.35f;

    private static readonly Color MarkerColour = Color.FromBytes(255, 200, 40);

    /// <summary>A 100 × 100 world-space ring, 0.8 m across, hidden until its pedestrian waits.</summary>
    public static SceneObject Ring()
    {
        var root = SceneObject.Template("TaxiIndicatorCanvas");
        var canvas = UiFactory.CreateCanvas("Canvas", 0, new Vector2(100f, 100f), RenderMode.WorldSpace, root.Transform);
        canvas.Transform.LocalScale = new Vector3(0.008f);
        var back = UiFactory.CreatePanel("Ring Back", canvas.Transform, Color.FromBytes(10, 12, 18, 190));
        back.RingThickness = 16f;
        back.RaycastTarget = false;
        var fill = UiFactory.CreatePanel("Ring Fill", canvas.Transform, UiStyle.Accent);
        fill.RingThickness = 16f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.FillAmount = 1f;
        fill.RaycastTarget = false;
        canvas.Enabled = false;
        var ring = root.AddComponent<CharacterTaxiIndicatorCanvas>();
        ring.canvas = canvas;
        ring.fillImage = fill;
        return root;
    }

    /// <summary>The destination marker: a trigger square on the road, its glowing outline and a tall beacon with the arrow's target.</summary>
    public static SceneObject Destination()
    {
        var root = SceneObject.Template("TaxiDestination");
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(MarkerHalfSize * 2f, 3f, MarkerHalfSize * 2f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        var glow = new Material("TaxiDestination", MarkerColour, ShaderKind.Unlit) { Emission = MarkerColour, ReceiveShadows = false };
        var pad = new MeshBuilder("Taxi destination pad");
        const float edge = 0.35f;
        foreach (var side in new[] { -1f, 1f })
        {
            pad.Append(ProceduralMeshes.Box(MarkerHalfSize * 2f, 0.06f, edge), Matrix4x4.CreateTranslation(0f, 0.05f, side * (MarkerHalfSize - edge * 0.5f)), MarkerColour);
            pad.Append(ProceduralMeshes.Box(edge, 0.06f, MarkerHalfSize * 2f), Matrix4x4.CreateTranslation(side * (MarkerHalfSize - edge * 0.5f), 0.05f, 0f), MarkerColour);
        }
        Renderer(root.Transform, "Pad", pad.Build()[0], glow);
        var beacon = Renderer(root.Transform, "Beacon", ProceduralMeshes.Cylinder(0.45f, BeaconHeight, 12), glow);
        beacon.Transform.LocalPosition = new Vector3(0f, BeaconHeight * 0.5f, 0f);
        var face = new SceneObject("Face", root.Transform);
        face.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        var sign = Renderer(face.Transform, "Sign", ProceduralMeshes.Box(1.6f, 1.6f, 0.08f), glow);
        sign.Transform.LocalRotation = Engine.Mathematics.Mathx.Euler(0f, 0f, 45f);
        var marker = root.AddComponent<CharacterTaxiDestination>();
        marker.face = face.Transform;
        var target = root.AddComponent<IndicatorTarget>();
        target.targetColor = MarkerColour;
        target.needBoxIndicator = true;
        target.needArrowIndicator = true;
        target.needDistanceText = true;
        target.descriptionText = DestinationDescription;
        return root;
    }

    /// <summary>A pedestrian figure without a rig, seated on a cushion below the template's origin.</summary>
    public static SceneObject Passenger(CharacterFactory factory)
    {
        var root = SceneObject.Template("Passenger");
        var figure = factory.CreateTemplate(CharacterKind.Pedestrian, 0);
        figure.Transform.SetParent(root.Transform, keepWorld: false);
        figure.Transform.LocalPosition = new Vector3(0f, -SeatHeight - SeatBelowPassengerPoint, 0f);
        var presenter = root.AddComponent<PassengerPresenter>();
        presenter.skinnedMeshRenderer = figure.Transform.Find(CharacterFactory.ModelName)?.SceneObject.GetComponent<CharacterModel>();
        return root;
    }

    private static SceneObject Renderer(Transform parent, string name, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.CastShadows = false;
        return obj;
    }
}
