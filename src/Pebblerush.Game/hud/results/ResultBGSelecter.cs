using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>The background picture of the played map behind the result screens.</summary>
public sealed class ResultBGSelecter : Behaviour
{
    public const string MapImagePrefix = "MapImage/";

    public RawImage? m_bgImage;

    /// <summary>Shows the map's picture, the texture named by its id in "MapImage/{id}/{id}"; a missing picture leaves the background as it was.</summary>
    public void SetBG(MapData? data)
    {
        if (data is null || m_bgImage is null || string.IsNullOrEmpty(data.Id))
        {
            return;
        }

        var image = m_bgImage;
        AssetBundleLoader.Instance.Load<Texture>(MapImagePrefix + data.Id + "/" + data.Id, data.Id, asset => image.Texture = asset as Texture);
    }
}
