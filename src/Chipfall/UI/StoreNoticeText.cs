/*
 * Turns the file store's state into sentences for the notice strip. Damage groups the notices by
 * kind into clauses and adds where the damaged copies lie, while SaveFailure lists the files that
 * will not save. Both name files through What and string them together with Join, and both return
 * null when there is nothing to tell.
 */
using System.Text;
using Chipfall.Engine.Storage;
using Chipfall.Platform;

namespace Chipfall.UI;

/// <summary>The one plain sentence the player reads about damaged or unsaved files.</summary>
public static class StoreNoticeText
{
    /// <summary>What a kept file holds, in the player's words.</summary>
    public static string What(string file) => file switch
    {
        Preferences.DefaultFileName => "progress",
        ItemInventory.FileName => "items",
        _ => file,
    };

    /// <summary>What was restored or lost, and where the damaged copy is kept; null when nothing was.</summary>
    public static string? Damage(IReadOnlyList<StoreNotice> notices)
    {
        if (notices == null || notices.Count == 0) return null;
        var kept = new List<string>();
        var clauses = new List<string>();
        // Going by kind first puts files with the same fate into one clause, whatever order the
        // notices came in.
        foreach (StoreNoticeKind kind in Enum.GetValues<StoreNoticeKind>())
        {
            var files = new List<string>();
            bool missing = true;
            foreach (var n in notices)
            {
                // Collected before the kind filter, so a copy is named whichever clause its file
                // falls in.
                if (n.keptAs != null && !kept.Contains(n.keptAs)) kept.Add(n.keptAs);
                if (n.kind != kind || files.Contains(What(n.file))) continue;
                files.Add(What(n.file));
                // One file with a kept copy is enough to make the whole group read "damaged"
                // instead of "missing".
                missing &= n.keptAs == null;
            }
            if (files.Count == 0) continue;
            string subject = Join(files);
            // "items" is a plural word even when it is the only file.
            bool plural = files.Count > 1 || subject == What(ItemInventory.FileName);
            clauses.Add(kind switch
            {
                StoreNoticeKind.Restored => $"your saved {subject} {(plural ? "were" : "was")} {(missing ? "missing" : "damaged")} and the last good copy was restored",
                StoreNoticeKind.PartlyLost => $"your saved {subject} {(plural ? "were" : "was")} damaged and only what could still be read was kept",
                _ => $"your saved {subject} could not be read and {(plural ? "start" : "starts")} over",
            });
        }
        var sb = new StringBuilder(string.Join("; ", clauses));
        // Needs at least one clause, which a notice of any defined kind supplies.
        sb[0] = char.ToUpperInvariant(sb[0]);
        if (kept.Count == 1) sb.Append("; the damaged copy is kept at ").Append(kept[0]);
        else if (kept.Count > 1) sb.Append("; the damaged copies are kept in ").Append(Path.GetDirectoryName(kept[0]));
        return sb.Append('.').ToString();
    }

    /// <summary>Which files the disk refuses and why; null while every save goes through.</summary>
    public static string? SaveFailure(AtomicFileStore store)
    {
        if (store == null || store.FailingSaves == 0) return null;
        var files = new List<string>();
        foreach (var f in store.FailingFiles) files.Add(What(f));
        // Sorted so that the sentence does not depend on the order the store lists them in.
        files.Sort(StringComparer.Ordinal);
        return $"Your {Join(files)} could not be saved: {store.SaveFailure}. The game keeps trying.";
    }

    /// <summary>
    /// Three words a, b, c become "a, b and c"; a single word stays bare.
    /// </summary>
    static string Join(List<string> words) =>
        words.Count <= 1 ? (words.Count == 1 ? words[0] : "") : string.Join(", ", words.GetRange(0, words.Count - 1)) + " and " + words[^1];
}
