namespace Gatebreaker.Game; public static class Placeholder {}
