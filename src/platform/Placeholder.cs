namespace Gatebreaker.Platform; public static class Placeholder {}
