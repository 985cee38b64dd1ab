using Lanternfield.Engine;
using Microsoft.Xna.Framework.Graphics;
using Xna = Microsoft.Xna.Framework;

namespace Lanternfield.Desktop;

/// <summary>
/// Draws a <see cref="RenderList"/> into the low-resolution world target with one SpriteBatch:
/// quads come sorted with equal keys grouped by atlas page, so SpriteBatch's deferred mode makes
/// one draw call per run of one page, at most one per page and sorting layer.
/// </summary>
internal sealed class WorldDrawer
{
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;

    public WorldDrawer(SpriteBatch batch, TextureCache textures)
    {
        this.batch = batch;
        this.textures = textures;
    }

    public void Draw(RenderList list)
    {
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        var quads = list.Quads;
        PixelImage? lastImage = null;
        Texture2D tex = textures.White;
        Lanternfield.Engine.Color lastColor = Lanternfield.Engine.Color.white;
        Xna.Color tint = Xna.Color.White;
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (q.Texture != lastImage || i == 0)
            {
                tex = textures.Get(q.Texture);
                lastImage = q.Texture;
            }

            if (q.Color != lastColor)
            {
                lastColor = q.Color;
                tint = Colors.Premultiplied(q.Color);
            }

            if (q.Texture != null && q.Rotation == 0 && !q.FlipX && !q.FlipY && q.Scale.X == 1 && q.Scale.Y == 1)
            {
                // Most sprites and tiles: SpriteBatch's plain overload skips the transform maths.
                batch.Draw(tex, new Xna.Vector2(q.Position.X - q.Origin.X, q.Position.Y - q.Origin.Y), new Xna.Rectangle(q.Source.X, q.Source.Y, q.Source.Width, q.Source.Height), tint);
                continue;
            }

            var src = q.Texture == null ? new Xna.Rectangle(0, 0, 1, 1) : new Xna.Rectangle(q.Source.X, q.Source.Y, q.Source.Width, q.Source.Height);
            var effects = SpriteEffects.None;

            // SpriteBatch flips the texture inside the placed rectangle; mirror the origin so the
            // picture turns about its pivot, as the engine means it.
            var origin = new Xna.Vector2(q.Origin.X, q.Origin.Y);
            float w = q.Texture == null ? 1 : q.Source.Width;
            float h = q.Texture == null ? 1 : q.Source.Height;
            if (q.FlipX)
            {
                effects |= SpriteEffects.FlipHorizontally;
                origin.X = w - origin.X;
            }

            if (q.FlipY)
            {
                effects |= SpriteEffects.FlipVertically;
                origin.Y = h - origin.Y;
            }

            var scale = new Xna.Vector2(q.Scale.X, q.Scale.Y);
            if (q.Texture == null)
            {
                // A solid block: its source size is the size in source pixels.
                scale = new Xna.Vector2(q.Scale.X * q.Source.Width, q.Scale.Y * q.Source.Height);
            }

            batch.Draw(tex, new Xna.Vector2(q.Position.X, q.Position.Y), src, tint, q.Rotation, origin, scale, effects, 0f);
        }

        batch.End();
    }
}
