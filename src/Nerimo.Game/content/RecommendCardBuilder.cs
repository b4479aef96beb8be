using System.Numerics;
using Nerimo.Platform;

/// <summary>The picture of the recommendation: the title scene (the sea from the player's place) with the game's name on a card.</summary>
public static class RecommendCardBuilder
{
    public static ShareCard Build()
    {
        var root = new SceneObject("RecommendCard");
        var card = root.AddComponent<ShareCard>();
        var camObj = Shapes.Group(root.Transform, "RecommendCamera", Vector3.Zero, null, Vector3.Zero);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 400f;
        cam.BackgroundColor = new Color(0.05f, 0.27f, 0.45f, 1f);
        cam.Depth = -1;
        card.CardCamera = cam;

        var canvasObj = new SceneObject("RecommendCanvas", new RectTransform());
        canvasObj.Transform.SetParent(root.Transform, false);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.TargetCamera = cam;
        var t = canvasObj.Transform;
        // Inside the centred square of 1080 units that the picture keeps.
        UiKit.Panel(t, "Card", UiAnchors.Center, new Vector2(0, 180), new Vector2(900, 420), new Color(0.03f, 0.14f, 0.26f, 0.72f), 70f).RaycastTarget = false;
        UiKit.Plain(t, "Title", "Nerimo", 170, Color.White, UiAnchors.Center, new Vector2(0, 250), new Vector2(860, 190), TextAlignment.Center, true);
        UiKit.Image(t, "Rule", new Color(1f, 0.76f, 0.20f, 0.9f), UiAnchors.Center, new Vector2(0, 140), new Vector2(300, 8));
        UiKit.Text(t, "Call", "share.call", 44, new Color(0.85f, 0.96f, 1f, 1f), UiAnchors.Center, new Vector2(0, 70), new Vector2(800, 110));

        root.SetActive(false);
        return card;
    }
}
