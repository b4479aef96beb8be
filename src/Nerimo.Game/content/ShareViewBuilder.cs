using System.Numerics;
using Nerimo.Platform;

/// <summary>The share view: what the second camera sees for the result picture (logo, score, a line of text).</summary>
public static class ShareViewBuilder
{
    public static ShareResultUIController Build()
    {
        var root = new SceneObject("ShareView");
        var controller = root.AddComponent<ShareResultUIController>();
        var camObj = Shapes.Group(root.Transform, "ShareCamera", new Vector3(0, -2, 0), null, new Vector3(8, 0, 0));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.BackgroundColor = new Color(0.05f, 0.30f, 0.50f, 1f);
        cam.Depth = -1;
        controller.ShareResultsCamera = cam;

        var canvasObj = new SceneObject("ShareCanvas", new RectTransform());
        canvasObj.Transform.SetParent(root.Transform, false);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.TargetCamera = cam;
        var t = canvasObj.Transform;
        // The picture keeps the centred square of the shorter side (1080 units on the reference canvas):
        // a dark card of 960 lies inside it, and every text stays inside the card.
        UiKit.Panel(t, "Card", UiAnchors.Center, Vector2.Zero, new Vector2(960, 960), new Color(0.03f, 0.14f, 0.26f, 0.86f), 80f).RaycastTarget = false;
        UiKit.Image(t, "Rule", new Color(1f, 0.76f, 0.20f, 0.9f), UiAnchors.Center, new Vector2(0, 225), new Vector2(300, 8));
        UiKit.Plain(t, "Logo", "Nerimo", 140, Color.White, UiAnchors.Center, new Vector2(0, 330), new Vector2(860, 170), TextAlignment.Center, true);
        UiKit.Text(t, "Caption", "share.caption", 56, new Color(0.85f, 0.96f, 1f, 1f), UiAnchors.Center, new Vector2(0, 150), new Vector2(860, 80));
        controller.Score = UiKit.Fit(UiKit.Plain(t, "Score", "0", 230, UiKit.Sun, UiAnchors.Center, new Vector2(0, -10), new Vector2(860, 250), TextAlignment.Center, true));
        UiKit.Text(t, "Line", "share.line", 50, Color.White, UiAnchors.Center, new Vector2(0, -175), new Vector2(860, 76), TextAlignment.Center, true);
        UiKit.Text(t, "Call", "share.call", 40, new Color(0.85f, 0.96f, 1f, 1f), UiAnchors.Center, new Vector2(0, -310), new Vector2(760, 120));

        camObj.SetActive(false);
        root.SetActive(false);
        return controller;
    }
}
