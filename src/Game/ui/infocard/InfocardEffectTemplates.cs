using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The two large effects the infocard loads on demand through the loader: the shard assembly burst
/// ("shard_card_fuse") and the evolve scene ("EvolveAnim", which holds a card face of its own).
/// Both are made in code from the UI's flat sprite; the loader finds them by name.
/// </summary>
public static class InfocardEffectTemplates
{
    public const string ShardTemplate = "shard_card_fuse";
    public const string EvolveTemplate = "EvolveAnim";

    private static ResourceRegistry? s_resources;

    static InfocardEffectTemplates() => World.RegisterStaticReset(() =>
    {
        if (s_resources is not null)
        {
            Resources.RemoveProvider(s_resources);
            Resources.Unload(ShardTemplate);
            Resources.Unload(EvolveTemplate);
            s_resources = null;
        }
    });

    /// <summary>Adds the two effects to the engine's resources (once per world).</summary>
    public static void RegisterResources()
    {
        if (s_resources is not null)
        {
            return;
        }
        s_resources = new ResourceRegistry();
        s_resources.Register(ShardTemplate, () => Shard());
        s_resources.Register(EvolveTemplate, () => Evolve());
        Resources.AddProvider(s_resources);
    }

    /// <summary>A ring of warm shards around the card, with its lava-flow clip.</summary>
    public static SceneObject Shard()
    {
        SceneObject root = SceneObject.CreateTemplate(ShardTemplate);
        root.Layer = Layers.NameToLayer(Ui.UiWindowsLayerName) is var layer and >= 0 ? layer : Layers.UI;
        for (int i = 0; i < 12; i++)
        {
            float angle = i * MathF.Tau / 12f;
            var piece = UiTemplates.AddSprite(root, "Shard" + i, new Color(1f, 0.55f + (0.03f * i), 0.1f, 1f), 260, 140, 20,
                MathF.Cos(angle) * 2200f, MathF.Sin(angle) * 2200f);
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        }
        InfocardClips.Ensure(root, InfocardClips.ShardLavaflow);
        root.SetLayerRecursively(root.Layer);
        return root;
    }

    /// <summary>A bright backdrop with a card face in the middle and the evolve glow around it.</summary>
    public static SceneObject Evolve()
    {
        SceneObject root = SceneObject.CreateTemplate(EvolveTemplate);
        root.Layer = Layers.NameToLayer(Ui.UiWindowsLayerName) is var layer and >= 0 ? layer : Layers.UI;
        UiTemplates.AddSprite(root, "Backdrop", new Color(0.16f, 0.1f, 0.3f, 1f), 20, 10, 12);
        UiTemplates.AddSprite(root, "Glow", new Color(0.75f, 0.55f, 1f, 1f), 9, 6, 13);
        SceneObject face = UiTemplates.Instantiate(InfocardView.Template, root.Transform);
        face.Transform.LocalScale = new Vector3(0.008f, 0.008f, 1f);
        foreach (UIWidget widget in face.GetComponentsInChildren<UIWidget>(true))
        {
            widget.Depth += 14;
        }
        root.SetLayerRecursively(root.Layer);
        return root;
    }
}
