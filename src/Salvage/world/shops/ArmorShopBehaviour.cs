using Implementations.UI;

namespace Implementations.Interplay;

/// <summary>The player standing in the armor shop opens the <see cref="ArmorShopScreen"/>.</summary>
[Serializable]
public class ArmorShopBehaviour : ShopBehaviour<ArmorShop>
{
    protected override Type ScreenType => typeof(ArmorShopScreen);
}
