using Squishbox.Game.Services;
using Squishbox.Platform;

namespace Squishbox.Game.Machine;

/// <summary>
/// The loading panel of the machine scene: each time it is enabled its bar fills over 5 s and the machine gets the
/// next of four skins; past nine tenths it reveals the machine and the main panel, or opens the gallery play scene
/// when the gallery asked for it.
/// </summary>
public sealed class LoadingPanel : Component
{
    public SceneObject? machine;
    public SceneObject? mainPanel;
    public Texture[] Machinetexture = [];
    public SceneObject? body;
    public Image? LoadingBarFill;

    private float loadValue;

    protected override void OnEnable() => StartLoading();

    public void StartLoading()
    {
        Image? bar = FindBar();
        loadValue = bar?.fillAmount ?? 0f;
        Tweens.To(this, () => loadValue, v => loadValue = v, 1f, 5f)
            .SetEase(Ease.Linear)
            .OnUpdate(OnUpdateValue)
            .OnComplete(OnCompletedLoading);
        textureset();
    }

    private Image? FindBar()
    {
        foreach (Image image in gameObject.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.gameObject.name == "LoadingBarFill")
            {
                return image;
            }
        }

        return null;
    }

    private void OnUpdateValue()
    {
        if (LoadingBarFill != null)
        {
            LoadingBarFill.fillAmount = loadValue;
        }

        if (loadValue < 0.9f)
        {
            return;
        }

        if (!GameManager.mybool)
        {
            machine?.SetActive(true);
            mainPanel?.SetActive(true);
            gameObject.SetActive(false);
        }
        else
        {
            Log.Info(GameManager.mybool.ToString());
            GameManager.mybool = false;
            SceneManager.LoadScene(2);
        }
    }

    private void OnCompletedLoading()
    {
    }

    /// <summary>Dresses the machine body in the next skin: 0, 1, 2, 3, then 0 again.</summary>
    public void textureset()
    {
        int i = GameManager.machineTextureIndex;
        Log.Info(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (i is < 0 or > 3)
        {
            return;
        }

        if (i < Machinetexture.Length && body?.GetComponent<Renderer>()?.material is { } m)
        {
            m.mainTexture = Machinetexture[i];
        }

        GameManager.machineTextureIndex = i == 3 ? 0 : i + 1;
    }
}
