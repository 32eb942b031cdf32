using Implementations.UI;

namespace Implementations.Interplay;

/// <summary>The player standing in the weapon shop opens the <see cref="WeaponShopScreen"/>.</summary>
[Serializable]
public class WeaponShopBehaviour : ShopBehaviour<WeaponShop>
{
    protected override Type ScreenType => typeof(WeaponShopScreen);
}
