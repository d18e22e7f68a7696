using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>Stand-in scenes that prove the path from launch to a clickable menu over a lit 3D view.</summary>
public static class PlaceholderScenes
{
    public static void Register(Runtime rt)
    {
        rt.Scenes.Register(0, "Start", BuildStart);
        rt.Scenes.Register(1, "Menu", BuildMenu);
        rt.Scenes.Register(2, "Level", r => BuildCaption(r, "Level"));
        rt.Scenes.Register(3, "Loading", r => BuildCaption(r, "Loading"));
    }

    static void BuildStart(Runtime rt)
    {
        var canvas = UiBuild.Canvas("StartCanvas");
        UiBuild.Cover("Backdrop", canvas.transform, new Color(0.08f, 0.1f, 0.14f));
        UiBuild.Label("Title", canvas.transform, rt.App.ProductName, 64, new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(1000, 100), bold: true);
        UiBuild.Label("Subtitle", canvas.transform, "loading...", 28, new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(600, 50),
            new Color(0.8f, 0.8f, 0.8f));
        canvas.gameObject.AddComponent<StartTimer>();
    }

    static void BuildMenu(Runtime rt)
    {
        AddCameraAndLight(new Vector3(0, 1.5f, -4f));
        var cube = new GameObject("Cube");
        cube.transform.position = new Vector3(0, 1.2f, 0);
        cube.AddComponent<ShapeRenderer>().color = new Color(0.9f, 0.45f, 0.15f);
        cube.AddComponent<Spinner>();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.05f, 0);
        var fr = floor.AddComponent<ShapeRenderer>();
        fr.size = new Vector3(40, 0.1f, 40); fr.color = new Color(0.35f, 0.42f, 0.3f);

        var canvas = UiBuild.Canvas("MenuCanvas");
        var panel = UiBuild.Panel("MenuPanel", canvas.transform, new Color(0.05f, 0.07f, 0.1f, 0.78f),
            new Vector2(0.2f, 0.5f), Vector2.Zero, new Vector2(420, 420));
        UiBuild.Label("MenuTitle", panel.transform, rt.App.ProductName, 34, new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(400, 60), bold: true);
        var count = UiBuild.Label("ClickCount", panel.transform, "", 28, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(400, 50));
        var counter = panel.gameObject.AddComponent<ClickCounter>(c => c.label = count);
        UiBuild.Button("CountButton", panel.transform, "CLICK ME", new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(260, 70), counter.OnClick);
    }

    static void BuildCaption(Runtime rt, string caption)
    {
        AddCameraAndLight(new Vector3(0, 2, -6));
        var canvas = UiBuild.Canvas("Canvas");
        UiBuild.Label("Caption", canvas.transform, caption, 48, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 80));
    }

    static void AddCameraAndLight(Vector3 cameraPos)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = cameraPos;
        cam.transform.LookAt(new Vector3(0, 1f, 0));
        cam.AddComponent<Camera>();
        var sun = new GameObject("Sun");
        sun.transform.rotation = Vec.Euler(50, -30, 0);
        sun.AddComponent<Light>();
    }

    sealed class StartTimer : Behaviour
    {
        protected override void Start() => StartCoroutine(Go());
        IEnumerator Go()
        {
            yield return Wait.Seconds(2f);
            SceneManager.LoadScene(1);
        }
    }

    sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.Rotate(new Vector3(15f, 40f, 0) * Time.deltaTime);
    }

    sealed class ClickCounter : Behaviour
    {
        public Text? label;
        protected override void Start() => Show();
        public void OnClick() { PlayerPrefs.SetInt("PlaceholderClicks", PlayerPrefs.GetInt("PlaceholderClicks") + 1); Show(); }
        void Show() { if (label != null) label.text = "Clicks: " + PlayerPrefs.GetInt("PlaceholderClicks"); }
    }
}
