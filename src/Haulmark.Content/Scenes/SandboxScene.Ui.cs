/*
 * Adds the lit props, the live picture and the clickable panel to the sandbox scene. The picture
 * works through one shared render texture: a second camera draws into it and the screen on the
 * stand shows it as its material's texture. The panel works through a named message: the button
 * holds the label's node and a method name, and the counter on that node receives the click and
 * rewrites the label beside it. Nodes are built parent first, because children take their parent
 * in the constructor.
 */
using System.Numerics;
using Haulmark.Engine;

namespace Haulmark.Content.Scenes;

internal static partial class SandboxScene
{
    /// <summary>Name of the UI button's node.</summary>
    public const string ButtonName = "SandboxButton";

    /// <summary>Name of the label the button changes.</summary>
    public const string ClickLabelName = "ClickLabel";

    /// <summary>Name of the camera that renders into the picture.</summary>
    public const string PictureCameraName = "PictureCamera";

    /// <summary>
    /// Build calls this after AddView and AddPhysics. The picture camera is aimed at the spinning
    /// box that AddView places, so moving that box means aiming this camera again.
    /// </summary>
    static partial void AddUi(World world)
    {
        // A textured, lit mesh: a brick-painted cylinder left of the box.
        var pillar = new Node("BrickPillar");
        // The height of 1.25 is half the cylinder's 2.5, so a mesh centred on its node stands on
        // the ground at y = 0. The ball below follows the same rule with its radius of 0.6.
        pillar.LocalPosition = new Vector3(-3.2f, 1.25f, 1.5f);
        pillar.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Cylinder(0.8f, 2.5f, 32);
        var bricks = new Material(BuiltinShaders.Diffuse) { Name = "Bricks", MainTexture = Paint.Bricks(128, 128) };
        bricks.MainTextureScale = new Vector2(3, 2);
        pillar.AddComponent<MeshRenderer>().SharedMaterial = bricks;

        var ball = new Node("Ball");
        ball.LocalPosition = new Vector3(2.2f, 0.6f, -1.2f);
        ball.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Sphere(0.6f, 32, 20);
        ball.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = "Ball", Color = new Color(0.25f, 0.5f, 0.95f) };

        // A render-to-texture picture: a second camera looks at the box from above and feeds a screen on a stand.
        var picture = new RenderTexture(256, 256) { Name = "Picture" };
        var pictureCam = new Node(PictureCameraName);
        pictureCam.LocalPosition = new Vector3(0, 6, -3);
        // The spinning box at (0, 1.1, 0) lies 3 forward of and 4.9 below this camera, about 58.5
        // degrees down, so a pitch of 62 keeps it near the middle of the 45 degree view.
        pictureCam.LocalRotation = MathEx.Euler(new Vector3(62, 0, 0));
        var pc = pictureCam.AddComponent<Camera>();
        pc.TargetTexture = picture;
        pc.Depth = -10;
        pc.FieldOfView = 45;
        pc.ClearFlags = CameraClearFlags.SolidColor;
        pc.BackgroundColor = new Color(0.1f, 0.12f, 0.16f, 1);

        var stand = new Node("PictureStand");
        stand.LocalPosition = new Vector3(4.4f, 1.9f, 4.2f);
        stand.LocalRotation = MathEx.Euler(new Vector3(0, 30, 0));
        var frame = new Node("Frame", stand);
        // The frame is 0.1 thick, so centred at z = 0.06 it spans 0.01 to 0.11. That leaves the
        // screen at z = 0 just clear of it, where coinciding surfaces would flicker.
        frame.LocalPosition = new Vector3(0, 0, 0.06f);
        frame.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Box(new Vector3(2.2f, 2.2f, 0.1f));
        frame.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Diffuse) { Name = "Frame", Color = new Color(0.2f, 0.2f, 0.22f) };
        var screen = new Node("Screen", stand);
        screen.AddComponent<MeshHolder>().Mesh = ProceduralMesh.Quad(2, 2);
        // Unlit, because the picture already holds shaded colours and the sun would otherwise
        // shade them a second time.
        screen.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Unlit) { Name = "Picture", MainTexture = picture };

        var sign = new Node("Sign", stand);
        sign.LocalPosition = new Vector3(0, 1.35f, 0);
        var text = sign.AddComponent<TextMesh>();
        text.Text = "Live camera";
        text.FontSize = 48;
        text.CharacterSize = 0.008f;
        text.Color = new Color(1f, 0.92f, 0.3f);

        // A UI button that changes a label through a named message.
        var panel = new Node("SandboxPanel");
        var bg = panel.AddComponent<UiImage>();
        bg.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(560, 92));
        bg.Color = new Color(0, 0, 0, 0.45f);

        var clickLabel = new Node(ClickLabelName, panel);
        var cl = clickLabel.AddComponent<UiLabel>();
        cl.Place(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(300, 60));
        cl.Alignment = TextAnchor.MiddleCenter;
        cl.Text = "Not clicked yet";
        cl.FontSize = 24;

        var buttonNode = new Node(ButtonName, panel);
        var button = buttonNode.AddComponent<UiButton>();
        // The widths fill the panel exactly: 20 margin, 200 button, 20 between, 300 label and 20
        // margin make 560. Widening one part means changing the others.
        button.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(200, 60));
        button.Color = new Color(0.93f, 0.63f, 0.15f);
        button.Target = clickLabel;
        button.ClickMessage = nameof(ClickCounter.OnSandboxButtonClicked);
        var caption = new Node("Caption", buttonNode);
        var cap = caption.AddComponent<UiLabel>();
        cap.StretchToParent();
        cap.Text = "Click me";
        cap.Color = new Color(0.1f, 0.08f, 0.05f);
        cap.FontSize = 26;
        // Must sit on the node that is the button's target, which is also the node with the
        // UiLabel that the counter looks up.
        clickLabel.AddComponent<ClickCounter>();
    }

    /// <summary>Counts the button's clicks on its label.</summary>
    private sealed class ClickCounter : Component
    {
        /// <summary>Clicks so far.</summary>
        public int clicks;

        /// <summary>Named message sent by the sandbox button.</summary>
        public void OnSandboxButtonClicked()
        {
            // The count rises before the text is chosen, so the first click gives "Clicked once"
            // and the second "Clicked 2 times".
            clicks++;
            var label = GetComponent<UiLabel>();
            if (label != null) label.Text = clicks == 1 ? "Clicked once" : $"Clicked {clicks} times";
        }
    }
}
