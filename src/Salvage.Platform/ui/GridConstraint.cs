/*
 * Selects whether GridLayoutGroup.ColumnsFor uses the width, ConstraintCount, or children per row.
 */
namespace Salvage.Platform;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
