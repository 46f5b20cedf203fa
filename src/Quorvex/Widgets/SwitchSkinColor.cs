using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;

namespace Quorvex.Widgets;

/// <summary>Tints its image with the colour of the current stage: stage mod the number of colours.</summary>
#pragma warning disable IDE1006
public sealed class SwitchSkinColor : Component
{
    public List<Color> m_colors = [];
    public Image? m_img;
    public int m_currId = -1;

    public Func<int>? StageSource { get; set; }

    public void Check()
    {
        int n = m_colors.Count;
        if (n > 0 && m_currId != SwitchSkin.Index(Stage(), n))
        {
            Switch();
        }
    }

    public void Switch()
    {
        int n = m_colors.Count;
        if (n == 0)
        {
            return;
        }

        m_currId = SwitchSkin.Index(Stage(), n);
        SwitchColor(m_currId);
    }

    public void SwitchColor(int ind)
    {
        if (m_img != null && m_colors.Count > 0 && ind >= 0 && ind < m_colors.Count)
        {
            m_img.Color = m_colors[ind];
        }
    }

    protected override void Awake() => m_img = GameObject.GetComponent<Image>();

    protected override void Update() => Check();

    private int Stage() => StageSource?.Invoke() ?? Stats.Instance.CurrentStage;
}
#pragma warning restore IDE1006
