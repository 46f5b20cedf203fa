using Quorvex.Engine.Scene;

namespace Quorvex.Widgets;

/// <summary>Shows the one child (skin) that belongs to the current stage: stage mod the number of children.</summary>
public sealed class SwitchSkin : Component
{
    public int CurrentIndex;

    /// <summary>Overrides where the current stage comes from (tests, scenes without stored state).</summary>
    public Func<int>? StageSource { get; set; }

    public void Switch()
    {
        int n = Transform.ChildCount;
        if (n == 0)
        {
            return;
        }

        int k = Index(Stage(), n);
        for (int i = 0; i < n; i++)
        {
            Transform.GetChild(i).GameObject.SetActive(i == k);
        }

        CurrentIndex = k;
    }

    public void Check()
    {
        int n = Transform.ChildCount;
        if (n > 0 && CurrentIndex != Index(Stage(), n))
        {
            Switch();
        }
    }

    internal static int Index(int stage, int n) => ((stage % n) + n) % n;

    protected override void Start() => Switch();

    protected override void OnEnable() => Check();

    protected override void Update() => Check();

    private int Stage() => StageSource?.Invoke() ?? 0;
}
