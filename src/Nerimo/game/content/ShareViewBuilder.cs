/*
 * Assembles, in code, an inactive object tree with its own camera and a canvas bound to that
 * camera, and returns the controller on its root. The controller receives just two references, the
 * camera and the score label; the other texts and the disc are fixed decoration. Each call creates
 * a fresh tree.
 */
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
        // Content stays inside the centred square that the picture keeps.
        UiFactory.CreateImage(t, "Disc", Sprite.Circle(), new Color(1f, 1f, 1f, 0.16f), UiAnchors.Center, new Vector2(0, 40), new Vector2(760, 760)).RaycastTarget = false;
        UiKit.Text(t, "Logo", "Nerimo", 140, Color.White, UiAnchors.Center, new Vector2(0, 300), new Vector2(900, 170), TextAlignment.Center, true);
        UiKit.Text(t, "Caption", "Ich habe", 56, new Color(0.85f, 0.96f, 1f, 1f), UiAnchors.Center, new Vector2(0, 150), new Vector2(900, 80));
        // Kept on the controller because this number changes per result; "0" is only the starting
        // text.
        controller.Score = UiKit.Text(t, "Score", "0", 230, UiKit.Sun, UiAnchors.Center, new Vector2(0, -10), new Vector2(900, 260), TextAlignment.Center, true);
        // With boxes centred on their offsets, this one spans -220 to -140 and the score spans
        // -140 to 120, so enlarging either makes them overlap.
        UiKit.Text(t, "Line", "Punkte beim Meeresputz erreicht!", 56, Color.White, UiAnchors.Center, new Vector2(0, -180), new Vector2(980, 80), TextAlignment.Center, true);
        UiKit.Text(t, "Call", "Hilf mit, die Ozeane vom Plastik zu befreien.", 40, new Color(0.85f, 0.96f, 1f, 1f), UiAnchors.Center, new Vector2(0, -290), new Vector2(980, 70));

        // Switched off separately from the root, so activating the root alone leaves the camera
        // inactive; both must be activated before it can render.
        camObj.SetActive(false);
        root.SetActive(false);
        return controller;
    }
}
