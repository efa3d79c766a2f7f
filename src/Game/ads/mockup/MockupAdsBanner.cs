#if DEVELOPMENT_BUILD
using Engine;

namespace Dravolt.Ads;

/// <summary>Marks the development platform's banner view; its template draws the strip.</summary>
[DevelopmentOnly]
public sealed class MockupAdsBanner : Component;
#endif
