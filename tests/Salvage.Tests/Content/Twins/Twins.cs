// Two classes of one short name: content that names it must be refused as ambiguous.
namespace Salvage.Tests.Content.TwinsA
{
    public sealed class Twin { }
}

namespace Salvage.Tests.Content.TwinsB
{
    public sealed class Twin { }
}
