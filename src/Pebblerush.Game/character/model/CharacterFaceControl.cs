using System.Collections;
using Com.Quillhaven.Pebblerush.Managers;
using Pebblerush.Engine;

namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// Plays facial expressions on one head: texture-offset animations of its eye and mouth materials, from the face
/// table. Eyes and mouth run independently; asking again for the group that played last does nothing.
/// </summary>
public class CharacterFaceControl : Behaviour
{
    private CharacterHeadMaterialContainer? m_materialContainer;
    private string m_lastEyesPlayName = "";
    private Routine? m_eyesRoutine;
    private string m_lastMouthPlayName = "";
    private Routine? m_mouthRoutine;

    public void Init(CharacterHeadMaterialContainer? container) => m_materialContainer = container;

    public void PlayFaceAnimation(string uvdataname)
    {
        if (!m_materialContainer.IsAlive())
        {
            return;
        }

        var data = TableManager.Instance.GetTableClass<CharacterFaceUVDataAsset>()?.GetUVControlData(uvdataname);
        if (data is null)
        {
            return;
        }

        switch (data.ControlTarget)
        {
            case UVControlTarget.Mouth:
                Play(uvdataname, data, m_materialContainer.MouthMaterial, ref m_lastMouthPlayName, ref m_mouthRoutine);
                break;
            case UVControlTarget.Eyes:
                Play(uvdataname, data, m_materialContainer.EyesMaterial, ref m_lastEyesPlayName, ref m_eyesRoutine);
                break;
        }
    }

    // The name asked last is kept after its group ends, so asking for it again does nothing.
    private void Play(string name, UVControlData data, Material? material, ref string lastName, ref Routine? running)
    {
        if (name == lastName)
        {
            return;
        }

        lastName = name;
        StopRoutine(running);
        running = StartRoutine(PlayUVAnimation(data, material));
    }

    public IEnumerator PlayUVAnimation(UVControlData? data, Material? material)
    {
        if (data is null || material is null)
        {
            yield break;
        }

        while (true)
        {
            // A looping group whose frames all last 0 would never wait; one frame per pass keeps the loop alive.
            var waited = false;
            foreach (var frame in data.Action)
            {
                if (!material.IsAlive())
                {
                    yield break;
                }

                material.SetTextureOffset(Material.MainTextureProperty, frame.UVPos);
                var until = Time.GameTime + frame.Duration;
                while (Time.GameTime < until)
                {
                    waited = true;
                    yield return null;
                }
            }

            if (!data.Loop)
            {
                break;
            }

            if (!waited)
            {
                yield return null;
            }
        }

        if (!string.IsNullOrEmpty(data.NextGroupName))
        {
            PlayFaceAnimation(data.NextGroupName);
        }
    }
}
