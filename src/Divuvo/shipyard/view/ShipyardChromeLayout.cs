namespace Divuvo.Shipyard.View;

/// <summary>The chrome's arithmetic in canvas units (the canvas is 1080 high): key and bar sizes, how the top bar
/// drops words on a narrow window, the rail column and the board's view between the bars.</summary>
public static class ShipyardChromeLayout
{
    public const float BarH = 132, Gap = 18, Edge = 24, Side = 36, RailW = 168, StripH = 174, TileS = 114;
    public const float CardW = 168, HullCardW = 264, SwatchW = 93, UndoW = 168, RedoW = 138, GoW = 342;
    public const float RailGap = 10;

    /// <summary>The gap between two step keys, where the chevron sits: narrower on a compact bar.</summary>
    public static float StepGap(bool compact) => compact ? 24 : 40;

    /// <summary>The step bar's width: each key an icon (or not), its caption and padding; two chevron gaps. Without
    /// words each key is its number alone, on a compact bar in a narrower key.</summary>
    public static float StepsWidth(bool icons, ReadOnlySpan<float> captions, Span<float> widths, bool words = true, bool compact = false)
    {
        float total = 9 + 9 + StepGap(compact) * (captions.Length - 1);
        for (int i = 0; i < captions.Length; i++)
        {
            widths[i] = words ? (icons ? 160 : 98) + captions[i] + 28 : compact ? 96 : BarH;
            total += widths[i];
        }

        return total;
    }

    public static float MasterWidth(bool word, float caption) => word ? caption + 100 + 30 : BarH;

    public static float FitWidth(bool word, float caption) => word ? Math.Max(BarH, caption + 36) : BarH;

    public static float ChipWidth(float title, bool word = true) => word ? title + 120 + 32 : BarH;

    public static float FixWidth(bool words, float caption) => words ? caption + 111 + 36 : BarH;

    /// <summary>Fits the top bar into a width, dropping one thing a pass: the fix keys' words (while a fix key
    /// shows), the step icons, the fit key's word, the Expert key's word; then, where even that is too wide, the
    /// steps' words, the fit key and the chip's words; on a square window the step keys close up, and fix keys that
    /// still find no room move to a second row under the chip, so that no key is ever cut off or laid over
    /// another.</summary>
    public static ShipyardTopBarFit FitTop(float width, ReadOnlySpan<float> stepCaptions, float master, float fit, float chip,
        ReadOnlySpan<float> shownFixCaptions)
    {
        bool fixWords = true, stepIcons = true, fitWord = true, masterWord = true, stepWords = true, fitKey = true, chipWord = true;
        bool compact = false, fixesBelow = false;
        Span<float> widths = stackalloc float[stepCaptions.Length];
        float needed = 0;
        for (int pass = 0; pass < 11; pass++)
        {
            needed = TopWidth(stepCaptions, widths, master, fit, chip, fixesBelow ? [] : shownFixCaptions, fixWords, stepIcons, fitWord,
                masterWord, stepWords, fitKey, chipWord, compact);
            if (width >= needed)
            {
                break;
            }

            if (fixWords && shownFixCaptions.Length > 0)
            {
                fixWords = false;
            }
            else if (stepIcons && stepWords)
            {
                stepIcons = false;
            }
            else if (fitWord)
            {
                fitWord = false;
            }
            else if (masterWord)
            {
                masterWord = false;
            }
            else if (stepWords)
            {
                stepWords = false;
                stepIcons = true;
            }
            else if (fitKey)
            {
                fitKey = false;
            }
            else if (chipWord)
            {
                chipWord = false;
            }
            else if (!compact)
            {
                compact = true;
            }
            else if (!fixesBelow && shownFixCaptions.Length > 0)
            {
                fixesBelow = true;
            }
            else
            {
                break;
            }
        }

        return new ShipyardTopBarFit(fixWords, stepIcons, fitWord, masterWord, needed, width >= needed)
        {
            StepWords = stepWords,
            FitKey = fitKey,
            ChipWord = chipWord,
            CompactSteps = compact,
            FixesBelow = fixesBelow,
        };
    }

    private static float TopWidth(ReadOnlySpan<float> stepCaptions, Span<float> widths, float master, float fit, float chip,
        ReadOnlySpan<float> fixCaptions, bool fixWords, bool stepIcons, bool fitWord, bool masterWord, bool stepWords, bool fitKey, bool chipWord,
        bool compact)
    {
        float fixes = 0;
        foreach (float f in fixCaptions)
        {
            fixes += FixWidth(fixWords, f) + Gap;
        }

        return 186 + StepsWidth(stepIcons, stepCaptions, widths, stepWords, compact) + Gap + MasterWidth(masterWord, master) + Gap + fixes
            + (fitKey ? FitWidth(fitWord, fit) + Gap : 0) + ChipWidth(chip, chipWord) + 186;
    }

    /// <summary>The size group's width for n size keys.</summary>
    public static float SizeGroupWidth(int n) => n * TileS + 18 + (n - 1) * 12;

    /// <summary>The width of a group of n items of one width, 9 of padding each side and gaps of 12.</summary>
    public static float GroupWidth(int n, float item) => n == 0 ? 6 : 9 + n * item + (n - 1) * 12 + 9;

    /// <summary>The top of the rail column (18 under the top bar) for a safe area of that height.</summary>
    public static float RailTop(float height) => height - Edge - BarH - Gap;

    /// <summary>The height of each of n rails between the top bar and the bottom strip, at most 132.</summary>
    public static float RailHeight(float height, int n) => n <= 0 ? 0 : Math.Min(BarH, (RailTop(height) - 216 - RailGap * (n - 1)) / n);

    /// <summary>The board's view between the rail column (or the launch side when left-handed), the top bar and
    /// the bottom strip.</summary>
    public static ShipyardViewRect View(float ox, float oy, float width, float height, bool lefty)
    {
        float left = lefty ? ox + Side : ox + Side + RailW + Gap;
        float right = lefty ? ox + width - Side - RailW - Gap : ox + width - Side;
        float bottom = oy + Edge + StripH + Gap;
        float top = oy + height - Edge - BarH - Gap;
        return new ShipyardViewRect(left, bottom, Math.Max(1, right - left), Math.Max(1, top - bottom));
    }

    /// <summary>A left-handed layout mirrors a node's x across the safe area.</summary>
    public static float Mirror(float x, float w, float width, bool lefty) => lefty ? width - x - w : x;
}
