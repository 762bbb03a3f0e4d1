using HueSiege.Platform.Scenes;
using HueSiege.Player;

namespace HueSiege.Windows;

/// <summary>The wallet display of the heads-up window; its labels come later.</summary>
public sealed class CurrencyUIController : Component
{
    /// <summary>Shows <paramref name="amount"/> of <paramref name="currency"/>.</summary>
    public void SetCurrency(CurrencyEnum currency, int amount)
    {
    }
}
