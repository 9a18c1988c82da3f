/*
 * Keeps the page's marks in a list with a pointer to the last applied one: elements up to it are
 * in effect, those after it are undone. AddToPool drops the undone tail before appending, while
 * UnDo and Redo move the pointer by one, switch the mark's visibility and tell a FreeDrawAutosave,
 * if one is found, that the page changed. The methods that change the list or the pointer also
 * refresh the buttons.
 */
using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Logic
{
    /// <summary>
    /// Undo and redo of the page's marks. Undo hides a mark, redo shows it again; undone marks are
    /// destroyed only when a new mark overwrites them. The undo and redo buttons follow the history.
    /// </summary>
    public class DrawHistory : Behaviour
    {
        /// <summary>
        /// Only Object elements have their scene object hidden, shown or destroyed here; for a
        /// Color element just the pointer moves.
        /// </summary>
        public enum EType { Object = 0, Color = 1 }

        public class Element
        {
            public EType type;
            public SceneObject? transform;
            public Rgba color;
            public int sortingOrder;
        }

        /// <summary>
        /// -1 means that nothing is applied. With three elements and pointer 0, the first is in
        /// effect and two can be redone.
        /// </summary>
        public int pointer = -1;
        public List<Element> pool = new();
        public Button? undoBtn;
        public Button? redoBtn;

        public void AddToPool(Element element)
        {
            // Runs backwards so that removals don't shift the entries still to visit. With five
            // elements and pointer 2, indexes 4 and 3 go, and the new element lands at 3, where
            // the pointer follows.
            for (int i = pool.Count - 1; i > pointer; i--)
            {
                var e = pool[i];
                if (e.type == EType.Object && e.transform.Exists()) Destroy(e.transform);
                pool.RemoveAt(i);
            }
            pointer = pool.Count;
            pool.Add(element);
            CheckUnDoRedoButtonsStatus();
        }

        /// <summary>
        /// Drops the entry but leaves its scene object alone. The pointer steps back
        /// unconditionally, so call this only while it stands on the last element.
        /// </summary>
        public void RemoveLastElement()
        {
            if (pool.Count == 0) return;
            pool.RemoveAt(pool.Count - 1);
            pointer--;
            CheckUnDoRedoButtonsStatus();
        }

        /// <summary>Forgets every element without touching the marks.</summary>
        public void CleanPool()
        {
            pool.Clear();
            pointer = -1;
            CheckUnDoRedoButtonsStatus();
        }

        /// <summary>The marks hidden by undo (they lie after the pointer).</summary>
        public IEnumerable<SceneObject> UndoneMarks()
        {
            // Runs lazily over the live list, so finish iterating before changing the history.
            for (int i = pointer + 1; i < pool.Count; i++)
                if (pool[i].type == EType.Object && pool[i].transform.Exists()) yield return pool[i].transform!;
        }

        public void UnDo()
        {
            if (pointer < 0) return;
            var e = pool[pointer];
            if (e.type == EType.Object && e.transform.Exists())
            {
                if (e.transform!.ActiveSelf) e.transform.SetActive(false);
                // The stored sorting order is put back on each undo and redo, so the mark returns
                // to its recorded layer.
                GiveOrder(e);
            }
            pointer--;
            CheckUnDoRedoButtonsStatus();
            FindObjectOfType<FreeDrawAutosave>()?.PageChanged();
        }

        public void Redo()
        {
            if (pointer + 1 >= pool.Count) return;
            pointer++;
            var e = pool[pointer];
            if (e.type == EType.Object && e.transform.Exists())
            {
                e.transform!.SetActive(!e.transform.ActiveSelf);
                GiveOrder(e);
            }
            CheckUnDoRedoButtonsStatus();
            FindObjectOfType<FreeDrawAutosave>()?.PageChanged();
        }

        static void GiveOrder(Element e)
        {
            // A sprite renderer takes precedence; the line renderer is tried only without one, and
            // a mark with neither is left as it is.
            var sr = e.transform!.GetComponent<SpriteRenderer>();
            if (sr != null) { sr.SortingOrder = e.sortingOrder; return; }
            var lr = e.transform.GetComponent<LineRenderer>();
            if (lr != null) lr.SortingOrder = e.sortingOrder;
        }

        public void CheckUnDoRedoButtonsStatus()
        {
            // The buttons are looked up by object name again whenever the reference is unset or
            // its object is gone.
            if (!undoBtn.Exists()) undoBtn = Find("UndoButton")?.GetComponent<Button>();
            if (!redoBtn.Exists()) redoBtn = Find("RedoButton")?.GetComponent<Button>();
            if (undoBtn == null || redoBtn == null)
            {
                Log.Error("Undefined Undo/Redo references");
                return;
            }
            // Undo needs an element at the pointer, redo one after it. With three elements,
            // pointer 2 allows only undo, 1 or 0 both, and -1 only redo.
            if (pool.Count == 0) { undoBtn.Interactable = false; redoBtn.Interactable = false; }
            else if (pointer == pool.Count - 1) { undoBtn.Interactable = true; redoBtn.Interactable = false; }
            else if (pointer == -1) { undoBtn.Interactable = false; redoBtn.Interactable = true; }
            else { undoBtn.Interactable = true; redoBtn.Interactable = true; }
        }

        public int GetPoolSize() => pool.Count;
        public int GetPointer() => pointer;
        public Element? GetLastElement() => pool.Count == 0 ? null : pool[^1];
    }
}
