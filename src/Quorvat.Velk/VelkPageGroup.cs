using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Shows one of the pages below it at a time and can go back one step.</summary>
public class VelkPageGroup : Component
{
    /// <summary>Page shown when the group starts; optional.</summary>
    public VelkPage? DefaultPage;

    private VelkPage? _lastPage;
    private VelkPage? _currentPage;

    /// <summary>The page shown last through <see cref="ShowPage"/>.</summary>
    public VelkPage? CurrentPage => _currentPage;

    protected override void Start()
    {
        if (DefaultPage != null) ShowPage(DefaultPage);
    }

    /// <summary>Hides all pages and activates <paramref name="page"/>'s object (without calling its Show).</summary>
    public void ShowPage(VelkPage page)
    {
        if (page == null)
        {
            Log.Warning("VelkPageGroup: no page to show in " + Name);
            return;
        }
        _lastPage = _currentPage;
        HideAllPages();
        page.SceneObject.SetActive(true);
        _currentPage = page;
    }

    /// <summary>Deactivates every active page below the group.</summary>
    public void HideAllPages()
    {
        var pages = GetComponentsInChildren<VelkPage>(false);
        for (int i = 0; i < pages.Count; i++) pages[i].SceneObject.SetActive(false);
    }

    /// <summary>Shows the previous page; one level only, so two calls toggle between the last two pages.</summary>
    public void Back()
    {
        // Before the first page change there is nothing to go back to; the current page stays.
        if (_lastPage == null || !_lastPage.IsAlive) return;
        ShowPage(_lastPage);
    }
}
