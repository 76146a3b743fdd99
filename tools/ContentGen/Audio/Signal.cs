namespace Quenby.ContentGen.Audio;

/// <summary>Whole-buffer helpers shared by the effects and the music.</summary>
public static class Signal
{
    public static double[] Silence(double seconds, int sampleRate) => new double[(int)Math.Round(seconds * sampleRate)];

    /// <summary>Adds <paramref name="voice"/> into <paramref name="target"/> from a start time; what runs past the end is dropped.</summary>
    public static void Add(double[] target, double[] voice, double startSeconds, int sampleRate, double gain = 1)
    {
        int start = (int)Math.Round(startSeconds * sampleRate);
        for (int i = 0; i < voice.Length; i++)
        {
            int j = start + i;
            if (j >= 0 && j < target.Length)
            {
                target[j] += voice[i] * gain;
            }
        }
    }

    /// <summary>Adds <paramref name="voice"/> into a looping buffer: what runs past the end continues at the start.</summary>
    public static void AddWrapped(double[] loop, double[] voice, int startSample, double gain = 1)
    {
        int n = loop.Length;
        int j = ((startSample % n) + n) % n;
        for (int i = 0; i < voice.Length; i++)
        {
            loop[j] += voice[i] * gain;
            if (++j == n)
            {
                j = 0;
            }
        }
    }

    /// <summary>
    /// Runs a stateful filter over a looping buffer twice and keeps the second pass, so the
    /// filter's memory at the start is what the end of the loop leaves: the result repeats
    /// without a seam.
    /// </summary>
    public static double[] FilterLooped(double[] loop, Func<double, double> filter)
    {
        foreach (double x in loop)
        {
            filter(x);
        }
        var output = new double[loop.Length];
        for (int i = 0; i < loop.Length; i++)
        {
            output[i] = filter(loop[i]);
        }
        return output;
    }

    public static double[] WhiteNoise(int length, Procedural.Rng rng)
    {
        var noise = new double[length];
        for (int i = 0; i < length; i++)
        {
            noise[i] = rng.NextSigned();
        }
        return noise;
    }

    public static void RemoveMean(double[] signal)
    {
        double mean = 0;
        foreach (double x in signal)
        {
            mean += x;
        }
        mean /= signal.Length;
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] -= mean;
        }
    }

    /// <summary>
    /// Cuts a one-shot after the last sample louder than <paramref name="floorDb"/> decibels
    /// below its peak, so every clip ends when its tail has died away rather than at a guess.
    /// </summary>
    public static double[] TrimTail(double[] signal, double floorDb = -48)
    {
        double peak = 0;
        foreach (double x in signal)
        {
            peak = Math.Max(peak, Math.Abs(x));
        }
        double floor = peak * Math.Pow(10, floorDb / 20);
        int end = signal.Length;
        while (end > 1 && Math.Abs(signal[end - 1]) <= floor)
        {
            end--;
        }
        return signal[..end];
    }

    /// <summary>Short linear fades at both ends of a one-shot, so it neither starts nor stops with a click.</summary>
    public static void FadeEdges(double[] signal, int sampleRate, double fadeInSeconds = 0.001, double fadeOutSeconds = 0.02)
    {
        int fadeIn = Math.Min(signal.Length, (int)(fadeInSeconds * sampleRate));
        for (int i = 0; i < fadeIn; i++)
        {
            signal[i] *= i / (double)fadeIn;
        }
        int fadeOut = Math.Min(signal.Length, (int)(fadeOutSeconds * sampleRate));
        for (int i = 0; i < fadeOut; i++)
        {
            signal[signal.Length - 1 - i] *= i / (double)fadeOut;
        }
    }

    /// <summary>Scales the signal so its largest magnitude is <paramref name="peakDbfs"/> decibels below full scale.</summary>
    public static float[] Normalise(double[] signal, double peakDbfs)
    {
        double peak = 0;
        foreach (double x in signal)
        {
            peak = Math.Max(peak, Math.Abs(x));
        }
        double gain = peak > 0 ? Math.Pow(10, peakDbfs / 20) / peak : 0;
        var output = new float[signal.Length];
        for (int i = 0; i < signal.Length; i++)
        {
            output[i] = (float)(signal[i] * gain);
        }
        return output;
    }
}
