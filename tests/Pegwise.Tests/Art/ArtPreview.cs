/*
 * Turns the sprite list into two pictures for a person to look at. ContactSheet packs the sprites
 * into rows in list order, while MockBoard looks them up by name and sets them at fixed
 * coordinates as a game screen. Both draw on a SpriteComposer and hand it back, so writing it to
 * disk is up to the caller. Later draws cover earlier ones, which makes the order of the calls the
 * layering: shadows come before the parts that cast them.
 */
using Pegwise.Engine;
using Quillmark.Pegwise.Art;

namespace Pegwise.Tests.Art;

/// <summary>
/// Test support: a contact sheet of every sprite and a mock-up of a game screen, for looking at
/// the art. Written to disk only when PEGWISE_ART_SHEET names a PNG path.
/// </summary>
internal static class ArtPreview
{
    /// <summary>
    /// Works in two passes, because a composer's size is fixed when it is made: the first pass
    /// gives each sprite a place and finds the total height, the second draws.
    /// </summary>
    public static SpriteComposer ContactSheet(IReadOnlyList<SpriteImage> sprites)
    {
        const int WIDTH = 1400, GAP = 14;
        var placed = new List<(SpriteImage Sprite, int X, int Y)>();
        int x = GAP, y = GAP, rowHeight = 0;
        foreach (SpriteImage s in sprites)
        {
            // The layout width is capped at 1400 - 2 * 14 = 1372, so a wider sprite still passes
            // the test below at the start of a row: 14 + 1372 + 14 is not above 1400.
            int w = Math.Min(s.Width, WIDTH - 2 * GAP);
            // Wraps when the sprite and its right gap no longer fit. Sprites 400 wide start at 14,
            // 428 and 842; the fourth would need 1256 + 400 + 14 = 1670 and goes to the next row.
            if (x + w + GAP > WIDTH)
            {
                x = GAP;
                // The next row starts below the tallest sprite of this one, and the height is then
                // measured afresh.
                y += rowHeight + GAP;
                rowHeight = 0;
            }
            placed.Add((s, x, y));
            x += w + GAP;
            rowHeight = Math.Max(rowHeight, s.Height);
        }
        // The last row is never closed by a wrap, so its height is added here. An empty list gives
        // a sheet 14 + 0 + 14 = 28 high.
        var sheet = new SpriteComposer(WIDTH, y + rowHeight + GAP);
        // The checker makes transparent parts visible. It overwrites pixels, so it has to come
        // before the sprites.
        sheet.Checker(8, (128, 128, 128), (112, 112, 112));
        foreach (var (s, px, py) in placed)
            sheet.Draw(s, px, py);
        return sheet;
    }

    /// <summary>A game screen of two pin rows: blocks, channels, sliders, pins with gems, holders, end block, stars.</summary>
    public static SpriteComposer MockBoard(IReadOnlyList<SpriteImage> sprites)
    {
        // A duplicate name throws here and an unknown one throws in S, so a renamed sprite stops
        // the mock-up instead of leaving a hole in it.
        var byName = sprites.ToDictionary(s => s.Name);
        SpriteImage S(string name) => byName[name];
        var screen = new SpriteComposer(1080, 1920);
        screen.Draw(S("background"), 0, 0, 1080, 1920);

        // Header: title plate with the live stars.
        screen.Draw(S("shadow_soft"), 250, 70, 580, 200, fAlpha: 0.6f);
        screen.Draw(S("title_plate"), 260, 60, 560, 170);
        screen.Draw(S("star_full"), 350, 85);
        screen.Draw(S("star_full"), 480, 75);
        screen.Draw(S("star_empty"), 610, 85);

        // Blocks are 168 x 252, so these steps leave 556 - 356 - 168 = 32 between the columns and
        // 280 - 252 = 28 between the rows.
        const int LEFT_X = 356, RIGHT_X = 556, TOP_Y = 330, STEP_Y = 280;
        // Pin holders behind the pins of the two pin rows.
        float holderTop = TOP_Y + STEP_Y - 20, holderHeight = STEP_Y * 2 + 40 - 28;
        // The holders run from 590 to 590 + 572 = 1162, which is 20 above the first pin row's
        // blocks (610) and 20 below the end of the second's (1142).
        screen.Draw(S("shadow_soft"), 186, holderTop + 4, 124, holderHeight + 16, fAlpha: 0.55f);
        screen.Draw(S("pin_holder"), 196, holderTop, 96, holderHeight);
        screen.Draw(S("shadow_soft"), 778, holderTop + 4, 124, holderHeight + 16, fAlpha: 0.55f);
        screen.Draw(S("pin_holder"), 788, holderTop, 96, holderHeight);

        // One entry per slot, left then right, from the top down; an empty entry is a slot without
        // a block. The codes run down the block's three rows: L and R are half channels, B both
        // halves, s and t a small slider at the left or right end, S a large slider. A dash
        // matches no case and draws nothing.
        string[][] rows =
        [
            ["L", "B", "-"], [],
            ["R", "s", "B"], ["S", "L", "R"],
            ["B", "R", "L"], ["L", "t", "-"],
        ];
        // Runs parallel to rows. Slot 1 needs no body, as its empty entry leaves the loop round
        // before this array is read.
        string[] bodies = ["block_body", "", "block_body_1", "block_body_2", "block_body", "block_body_1"];
        for (int slot = 0; slot < 6; slot++)
        {
            // The integer division pairs the slots: slot 3 gives 3 / 2 = 1, so it stands in the
            // right column at 330 + 280 = 610.
            float bx = slot % 2 == 0 ? LEFT_X : RIGHT_X, by = TOP_Y + slot / 2 * STEP_Y;
            if (rows[slot].Length == 0)
            {
                screen.Draw(S("slot_empty"), bx, by);
                continue;
            }
            screen.Draw(S("shadow_soft"), bx - 14, by - 6, 168 + 28, 252 + 30, fAlpha: 0.7f);
            screen.Draw(S(bodies[slot]), bx, by);
            for (int r = 0; r < 3; r++)
            {
                float ry = by + r * 84;
                switch (rows[slot][r])
                {
                    case "L":
                        screen.Draw(S("block_row_half_left"), bx, ry);
                        break;
                    case "R":
                        screen.Draw(S("block_row_half_right"), bx, ry);
                        break;
                    case "B":
                        screen.Draw(S("block_row_half_left"), bx, ry);
                        screen.Draw(S("block_row_half_right"), bx, ry);
                        break;
                    case "s":
                    case "t":
                        screen.Draw(S("block_row_full"), bx, ry);
                        // Both ends keep a margin of 5: the right one starts at 168 - 5 - 78 = 85.
                        // The 23 centres a slider 38 high in a row of 84.
                        screen.Draw(S("slider_small"), rows[slot][r] == "s" ? bx + 5 : bx + 168 - 5 - 78, ry + 23);
                        break;
                    case "S":
                        screen.Draw(S("block_row_full"), bx, ry);
                        screen.Draw(S("slider_large"), bx + 9, ry + 23);
                        break;
                }
            }
        }

        // Pins: three beside every block of the pin rows, some pushed in.
        string[] gems = ["gem_yellow", "gem_green", "gem_red", "gem_yellow", "gem_red", "gem_green"];
        for (int k = 0; k < 2; k++)
            for (int r = 0; r < 3; r++)
            {
                // The middle of a block row: the first pin lies at 330 + 280 + 0 + 42 = 652.
                float cy = TOP_Y + (k + 1) * STEP_Y + r * 84 + 42;
                string gl = gems[(k * 3 + r) % 6], gr = gems[(k * 3 + r + 2) % 6];
                // Green gems mark the pins that are pushed in. The right side below mirrors these
                // positions on the 1080 wide screen: 1080 - 340 = 740 and 1080 - 224 = 856.
                float lx = gl == "gem_green" ? 340 : 224;
                screen.Draw(S("pin"), lx - 15, cy - 15);
                screen.Draw(S(gl), lx - 22, cy - 22);
                float rx = gr == "gem_green" ? 740 : 856;
                // The gem's centre sits 15 inside the pin's outer end. Mirrored, the 150 long pin
                // therefore starts 135 left of it.
                screen.Draw(S("pin"), rx - 135, cy - 15, bFlipX: true);
                screen.Draw(S(gr), rx - 22, cy - 22);
            }

        // End block with the glowing green button.
        float ex = 340, ey = TOP_Y + 3 * STEP_Y - 10;
        screen.Draw(S("shadow_soft"), ex - 14, ey - 4, 428, 176, fAlpha: 0.7f);
        screen.Draw(S("end_block"), ex, ey);
        // Glow and button share the centre (ex + 200, ey + 72), each moved back by half its size.
        // The glow goes first so that it lies behind the button.
        screen.Draw(S("button_glow"), ex + 200 - 160, ey + 72 - 110);
        screen.Draw(S("green_button"), ex + 200 - 110, ey + 72 - 55);

        // A hint finger tapping the top left pin, and a ripple.
        float tipX = 224, tipY = TOP_Y + STEP_Y + 42;
        screen.Draw(S("finger_ring"), tipX - 48, tipY - 48);
        // FingerTip is a point inside the sprite; subtracting it puts the tip itself, not the
        // picture's corner, on the pin.
        screen.Draw(S("finger"), tipX - GameArt.FingerTip.X, tipY - GameArt.FingerTip.Y);

        // Bottom bar: a framed panel with buttons and icons.
        screen.Draw(S("shadow_soft"), 70, 1440, 940, 380, fAlpha: 0.6f);
        screen.Draw(S("panel_wood"), 80, 1430, 920, 360);
        screen.Draw(S("panel_inset"), 130, 1480, 820, 120);
        screen.Draw(S("progress_track"), 160, 1520, 500, 40);
        screen.Draw(S("progress_fill"), 160, 1520, 320, 40);
        screen.Draw(S("toggle_track"), 700, 1510);
        screen.Draw(S("toggle_knob"), 762, 1512);
        screen.Draw(S("checkbox_box"), 850, 1508);
        screen.Draw(S("checkbox_check"), 850, 1508);
        string[] icons = ["icon_back", "icon_retry", "icon_settings", "icon_menu", "icon_next"];
        string[] faces = ["button_wood", "button_wood", "button_wood", "button_red", "button_green"];
        for (int i = 0; i < 5; i++)
        {
            // Buttons 150 wide at a step of 166 leave gaps of 16, and the last ends at 794 + 150 =
            // 944, inside the panel. Icons of 96 are centred by (150 - 96) / 2 = 27 and (110 - 96)
            // / 2 = 7.
            float bx = 130 + i * 166;
            screen.Draw(S(faces[i]), bx, 1640, 150, 110);
            screen.Draw(S(icons[i]), bx + 27, 1647);
        }
        return screen;
    }
}
