using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quenby.Platform.Scene;

namespace Quenby.Game;

/// <summary>
/// The run's flags and counters that are not saved, a few fixed game constants, the ball and
/// skybox records, and small helpers. Made by its first reader; every launch starts afresh.
/// </summary>
public sealed partial class Common : Singleton<Common>
{
    public bool isOneMain;
    public bool isCameraRun;
    public bool isGame;
    public bool isNewProperty;
    public int maxLevelNum = 20;
    public bool isSkinTrial;
    public Vector3 cameraStartPos = new(0f, 3f, -7f);
    public int skinTrialNum;
    public int skinTrialParameter = 4;
    public int curSkinTrialIndex;
    public float ForceMaxSpeed = 10f;
    public Vector2 speed = Vector2.Zero;
    public List<balls> ballConfig = GameConfigDataBase.GetConfigDatas<balls>();
    public List<skys> skyConfig = GameConfigDataBase.GetConfigDatas<skys>();

    /// <summary>Whether both times fall on the same calendar day (time of day ignored).</summary>
    public bool IsOneDay(DateTime t1, DateTime t2) => t1.Year == t2.Year && t1.Month == t2.Month && t1.Day == t2.Day;

    /// <summary>Reads a vector's text form "(x, y, z)".</summary>
    public Vector3 StChangeV3(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var parts = name.Replace("(", "", StringComparison.Ordinal).Replace(")", "", StringComparison.Ordinal).Split(',');
        if (parts.Length < 3) throw new FormatException($"\"{name}\" is not a vector of three numbers.");
        return new Vector3(Number(parts[0]), Number(parts[1]), Number(parts[2]));
    }

    private static float Number(string text) =>
        float.Parse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Turns the transform so its <paramref name="lookAxis"/> points along <paramref name="dir"/>.</summary>
    public void UILookAt(Transform transform, Vector3 dir, Vector3 lookAxis)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.Rotation = FromToRotation(lookAxis, dir);
    }

    /// <summary>Signed angle in degrees from world forward to the direction from <paramref name="transform"/> to <paramref name="target"/>; negative to the left.</summary>
    public float GetTargetAngle(Transform target, Transform transform)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(transform);
        var to = target.Position - transform.Position;
        float angle = UnsignedAngle(Vector3.UnitZ, to);
        return Vector3.Cross(Vector3.UnitZ, to).Y < 0f ? -angle : angle;
    }

    /// <summary>Sorts ascending in place by exchanges and returns the array.</summary>
    public int[] PopSort(int[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        for (int i = 0; i < arr.Length - 1; i++)
            for (int j = i + 1; j < arr.Length; j++)
                if (arr[j] < arr[i]) (arr[i], arr[j]) = (arr[j], arr[i]);
        return arr;
    }

    /// <summary>Quicksort between two indices (both -1: the whole array); none when there is nothing to sort.</summary>
    public int[]? QiuckSort(int[] array, int left, int right)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (left == -1 && right == -1)
        {
            left = 0;
            right = array.Length - 1;
        }
        if (array.Length < 2 || left >= right) return null;
        int i = left, j = right, pivot = array[left];
        while (i < j)
        {
            while (i < j && array[j] >= pivot) j--;
            array[i] = array[j];
            while (i < j && array[i] <= pivot) i++;
            array[j] = array[i];
        }
        array[i] = pivot;
        QiuckSort(array, i + 1, right);
        QiuckSort(array, left, i - 1);
        return array;
    }

    /// <summary>Whether the text holds a Chinese character.</summary>
    public bool HasChinese(string str) => ChineseCharacter().IsMatch(str ?? "");

    [GeneratedRegex("[\u4e00-\u9fa5]")]
    private static partial Regex ChineseCharacter();

    private static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        float lengths = from.Length() * to.Length();
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite directions: any axis at right angles will do.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(dot));
    }
}
