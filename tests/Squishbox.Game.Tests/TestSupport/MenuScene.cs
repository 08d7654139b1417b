/*
 * Builds a whole scene as one JSON text: a fixed list of root objects, followed by whatever the
 * caller passes to Json. Components point at each other by absolute path, such as "/Sound/Ui" or
 * "/GalleryPanel/T0", so renaming or moving an object means changing each ref that names it. The
 * Settings text is not part of the fixed list; a test that needs the panel passes it as an extra,
 * and its capsule ref then finds the Capsule object that the list already holds.
 */
namespace Squishbox.Game.Tests.TestSupport;

/// <summary>
/// Scene text for the navigation, settings and gallery tests: the sound and vibration services, the navigation
/// handlers, a settings panel with three switch buttons and a capsule, a gallery of three tiles, a machine with its
/// two colliders, a hand, a loading panel, and extra objects given as JSON.
/// </summary>
internal static class MenuScene
{
    /// <summary>
    /// Each extra must be the complete JSON text of one object, without a trailing comma, because
    /// it is inserted as it stands and nothing here parses or checks it. With no extras the scene
    /// holds just the fixed objects.
    /// </summary>
    public static string Json(params string[] extra)
    {
        // The loading panel and the gallery panel start inactive, while the Gallery object that
        // refers to the loading panel is active from the start. The three tile buttons start
        // non-interactable, so a test can see whether the gallery code enables them.
        var objects = new List<string>
        {
            """{ "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera" } ] }""",
            """
            { "name": "Sound",
              "components": [ { "type": "SoundManager", "UiSource": { "ref": "/Sound/Ui" }, "efxSource": { "ref": "/Sound/Efx" },
                "efxBackgrondSource": { "ref": "/Sound/EfxBackground" }, "BackgroundmusicSource": { "ref": "/Sound/Music" } } ],
              "children": [
                { "name": "Ui", "components": [ { "type": "AudioSource" } ] },
                { "name": "Efx", "components": [ { "type": "AudioSource" } ] },
                { "name": "EfxBackground", "components": [ { "type": "AudioSource" } ] },
                { "name": "Music", "components": [ { "type": "AudioSource", "loop": true } ] } ] }
            """,
            """{ "name": "Vibration", "components": [ { "type": "VibrationManager" } ] }""",
            """{ "name": "Navigation", "components": [ { "type": "HomeScene" }, { "type": "reloadScene" } ] }""",
            """{ "name": "Machine", "components": [ { "type": "BoxCollider" }, { "type": "SphereCollider" } ] }""",
            """{ "name": "Hand3" }""",
            """{ "name": "Capsule", "components": [ { "type": "CapsuleCollider" } ] }""",
            """
            { "name": "Loading", "active": false, "children": [ { "name": "LoadingBarFill", "components": [ { "type": "Image", "fillAmount": 0 } ] } ] }
            """,
            """
            { "name": "Gallery", "components": [ { "type": "GalleryModelController", "loadingPanel": { "ref": "/Loading" },
                "machine": { "ref": "/Machine" }, "hand3": { "ref": "/Hand3" } } ] }
            """,
            """
            { "name": "GalleryPanel", "active": false,
              "components": [ { "type": "GalleryController", "galleryToys": [ { "ref": "/GalleryPanel/T0" }, { "ref": "/GalleryPanel/T1" }, { "ref": "/GalleryPanel/T2" } ] } ],
              "children": [
                { "name": "T0", "components": [ { "type": "Image", "color": "#5A4A6A" }, { "type": "Button", "interactable": false } ] },
                { "name": "T1", "components": [ { "type": "Image", "color": "#5A4A6A" }, { "type": "Button", "interactable": false } ] },
                { "name": "T2", "components": [ { "type": "Image", "color": "#5A4A6A" }, { "type": "Button", "interactable": false } ] } ] }
            """,
        };
        // Extras go last, so the fixed objects keep their order whatever a test adds.
        objects.AddRange(extra);
        // The doubled dollar sign makes only double braces an interpolation, which lets the JSON's
        // single braces stand unescaped. Join puts commas between objects and none after the last,
        // as JSON requires.
        return $$"""{ "buildIndex": 1, "name": "menu", "objects": [ {{string.Join(",\n", objects)}} ] }""";
    }

    /// <summary>The settings panel (inactive until <c>/Settings</c> is activated, when it shows the stored switches).</summary>
    public const string Settings = """
        { "name": "Settings", "active": false,
          "components": [ { "type": "SettingController", "capsule": { "ref": "/Capsule" },
            "musicButton": { "ref": "/Settings/Music", "component": "Button" }, "soundButton": { "ref": "/Settings/Sound", "component": "Button" },
            "vibrationButton": { "ref": "/Settings/Vibration", "component": "Button" }, "privacyPolicyUrl": "https://example.org/privacy" } ],
          "children": [
            { "name": "Music", "components": [ { "type": "Image" }, { "type": "Button" } ] },
            { "name": "Sound", "components": [ { "type": "Image" }, { "type": "Button" } ] },
            { "name": "Vibration", "components": [ { "type": "Image" }, { "type": "Button" } ] } ] }
        """;
}
