namespace Quorvex.Services.Desktop;

/// <summary>A platform's rating dialog: whether it can be shown now, and asking for it.</summary>
public interface IInAppReview
{
    bool CanShow();

    void Show();
}
