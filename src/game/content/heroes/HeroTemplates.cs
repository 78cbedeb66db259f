// TEMPORARY STUB - replaced by the heroes branch
using Gatebreaker.Platform;
using Gatebreaker.Platform.Rendering;
namespace Gatebreaker.Game.Content.Heroes;
public static class HeroTemplates
{
    private static readonly Dictionary<(int, string), Template> Cache = new();
    private static Template Get(int hero, string kind, string tag) { lock (Cache) { if (!Cache.TryGetValue((hero, kind), out var t)) Cache[(hero, kind)] = t = new Template($"Hero{hero}{kind}", root => { root.Tag = tag; var b = root.Engine.CreateObject("Body", root.Transform); b.Transform.LocalScale = new System.Numerics.Vector3(0.6f, 1.8f, 0.4f); b.Transform.LocalPosition = new System.Numerics.Vector3(0, 0.9f, 0); b.AddComponent<MeshRenderer>().Material.Color = new Color(HeroDesigns.All[hero].Cloth.X, HeroDesigns.All[hero].Cloth.Y, HeroDesigns.All[hero].Cloth.Z); }); return t; } }
    public static Template Player(int hero) => Get(hero, "Player", "Player");
    public static Template Opponent(int hero) => Get(hero, "Opponent", "Enemy");
    public static Template Showcase(int hero) => Get(hero, "Showcase", "Untagged");
}
public static class HeroPortraits
{
    public static Sprite[] Create(Engine engine) { var s = new Sprite[8]; for (int i = 0; i < 8; i++) s[i] = Sprite.Solid(new Color(HeroDesigns.All[i].Cloth.X, HeroDesigns.All[i].Cloth.Y, HeroDesigns.All[i].Cloth.Z), $"portrait {i}"); return s; }
}
