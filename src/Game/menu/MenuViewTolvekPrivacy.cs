using System.Collections;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game;

/// <summary>
/// The start scene's privacy view: title, text, a link to the full privacy page and the accept button.
/// The accept of one notice runs once; the link keeps the view up.
/// </summary>
public class MenuViewTolvekPrivacy : ViewManagerBase
{
    public UILabel? LblTitle, LblDescription, LblLink, LblAccept;
    public UITexture? BtnTexture;
    public UIButton? AcceptButton, LinkButton;

    /// <summary>The built-in privacy page; a setting of the build.</summary>
    public string linkUrl = "https://brazenwings.example/privacy";

    Action? onAccept, onLink;

    public override void InitView() => base.InitView();

    public void Fill(string title, string text, string linkLabel, string acceptLabel, Action accept, Action? link)
    {
        if (LblTitle is not null) LblTitle.text = title ?? "";
        if (LblDescription is not null) LblDescription.text = text ?? "";
        if (LblLink is not null) LblLink.text = string.IsNullOrEmpty(linkLabel) ? "Privacy policy" : linkLabel;
        if (LblAccept is not null) LblAccept.text = string.IsNullOrEmpty(acceptLabel) ? UILocalization.Get("OK") : acceptLabel;
        onAccept = accept;
        onLink = link;
    }

    public void AcceptClick()
    {
        var accept = onAccept;
        onAccept = null;
        accept?.Invoke();
    }

    /// <summary>The link button: the notice's own link action when it gave one, else the stored privacy page.</summary>
    public void OnLinkButton()
    {
        if (onLink is not null) onLink();
        else LinkClick();
    }

    public void LinkClick()
    {
        var link = PlayerPrefs.GetString("PRIVACY_LINK", linkUrl);
        Debug.Log("Privacy link " + link);
        Application.OpenURL(link);
    }

    /// <summary>Downloads an image into <see cref="BtnTexture"/>; a failed download leaves the texture as it was.</summary>
    public IEnumerator LoadImage(string url)
    {
        using var request = UnityWebRequest.Get(url);
        yield return request.SendWebRequest();
        if (request.result != UnityWebRequest.Result.Success)
        {
            Debug.Log("Privacy image not loaded: " + request.error);
            yield break;
        }
        var tex = new Texture2D(2, 2);
        if (BtnTexture is null || !tex.LoadImage(request.downloadHandler.data)) yield break;
        BtnTexture.mainTexture = tex;
        BtnTexture.color = Color.white;
    }
}
