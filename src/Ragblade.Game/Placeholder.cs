namespace Ragblade.Game; internal static class Placeholder { }
